using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Camera;

// After the frame: the yaw reset, the placement behind the target, the shake, then the head plates.
public sealed partial class CCameraControl
{
    private static readonly Vector3 FirstPersonEyeLift = new(0f, 0.4f, 0f);

    /// <summary>The after-frame step: placement and shake, then the head plates.</summary>
    [ScriptVisible]
    public void OnLateUpdate()
    {
        var deltaTime = Time.DeltaTime;
        if (m_isReset) StepYawReset(deltaTime);
        if (m_isFollow && m_targetTrans is not null && m_targetTrans.IsAlive && m_transform is not null)
        {
            var placed = m_firstPerspective ? PlaceFirstPerson() : PlaceThirdPerson();
            if (placed && m_vibrateInfo.isVibrating) StepShake(deltaTime);
        }
        Links?.LateUpdateHeadPlates();
    }

    private void StepYawReset(float deltaTime)
    {
        var step = deltaTime * m_resetSpeed;
        if (MathF.Abs(default_angleY - angleY) <= step)
        {
            angleY = default_angleY;
            m_isReset = false;
            return;
        }
        angleY += angleY < default_angleY ? step : -step;
    }

    private bool PlaceThirdPerson()
    {
        var rotation = EulerAngles.ToQuaternion(angleX, angleY, angleZ);
        var offset = Vector3.Transform(new Vector3(distanceX, distanceY, -distanceZ), rotation);
        m_transform!.Position = m_targetTrans!.Position + offset + new Vector3(0f, targetOffset, 0f);
        m_transform.Rotation = rotation;
        return true;
    }

    /// <summary>Without an eye point there is nothing to look from, and the camera stays where it is.</summary>
    private bool PlaceFirstPerson()
    {
        if (m_firstPersTrans is not { IsAlive: true } eye) return false;
        m_transform!.Position = eye.Position + FirstPersonEyeLift;
        m_transform.Rotation = EulerAngles.ToQuaternion(angleX, m_targetTrans!.EulerAnglesValue.Y, 0f);
        return true;
    }

    /// <summary>
    /// One frame of shake. The placement set the position afresh, so taking the last offset off
    /// and putting the new one on moves the camera by their difference.
    /// </summary>
    private void StepShake(float deltaTime)
    {
        var info = m_vibrateInfo;
        if (info.delay > 0f)
        {
            info.delay -= deltaTime;
            return;
        }
        info.vibrateTimes -= deltaTime;
        var transform = m_transform!;
        transform.LocalPosition -= m_deltaPos;
        if (info.vibrateXTimes == info.vibrateXLife)
        {
            m_deltaPos.X = info.vibrateX * Phase(info.directionX++);
            info.vibrateXLife = 0;
        }
        if (info.vibrateYTimes == info.vibrateYLife)
        {
            m_deltaPos.Y = info.vibrateY * Phase(info.directionY++);
            info.vibrateYLife = 0;
        }
        if (info.vibrateZTimes == info.vibrateZLife)
        {
            m_deltaPos.Z = info.vibrateZ * Phase(info.directionZ++);
            info.vibrateZLife = 0;
        }
        info.vibrateXLife++;
        info.vibrateYLife++;
        info.vibrateZLife++;
        transform.LocalPosition += m_deltaPos;
        if (info.vibrateTimes <= 0f) info.reset();
    }

    /// <summary>The shake phase for a counter, which a script may have set negative.</summary>
    private static int Phase(int counter) => m_offset[((counter % 4) + 4) % 4];
}
