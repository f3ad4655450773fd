/*
 * Flies the character along an arc to a point on the map. Jump stores the speeds and the target
 * and switches the state; from then on onUpdate calls JumpStep once per frame. Height advances by
 * speed and acceleration, horizontal travel by the distance left, and it is the height that ends
 * the jump.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Script;

namespace Keel.Host.Characters;

// Ballistic jumps to a landing point on the map.
public sealed partial class CAvatarMove
{
    private float m_jumpUpSpeed;
    private float m_acceleration;
    private float m_jumpHorizontalSpeed;

    /// <summary>Jumps to (x, map height, z) with a vertical speed, an acceleration and a horizontal speed.</summary>
    [ScriptVisible]
    public void Jump(float pX, float pZ, int pSpeed, int pAcceleration, int pHorizSpeed, EVENT_ELEMENT? pFunc)
    {
        // A jump that starts upwards needs a negative acceleration, because only a falling speed
        // can end it.
        m_jumpUpSpeed = pSpeed;
        m_acceleration = pAcceleration;
        m_jumpHorizontalSpeed = pHorizSpeed;
        m_callBack = pFunc;
        m_curState = State.Jump;
        m_PathList.Clear();
        if (moveTransform is not { } moving) return;
        m_vDirectionPos = new Vector3(pX, CSceneManager.GetMapY(pX, pZ), pZ);
        m_vDirectionMove = CMathX.Direction(moving.Position, m_vDirectionPos);
        m_currentDistance = CMathX.Distance(moving.Position, m_vDirectionPos);
        moving.LookAt(m_vDirectionPos);
        // LookAt has already turned the character, so a turn pending from an earlier run must not
        // pull it back.
        isTurnto = true;
    }

    private void JumpStep()
    {
        if (moveTransform is not { } moving) return;
        var dt = Time.DeltaTime;
        var position = moving.Position;
        // Rising past the target's height does not land. With speed 5, acceleration -20 and frames
        // of 0.1 s the speed runs 3, 1, -1, so this can first hold on the fourth frame.
        if (m_jumpUpSpeed < 0f && m_vDirectionPos.Y >= position.Y)
        {
            moving.Position = m_vDirectionPos;
            m_curState = State.Stop;
            var callback = m_callBack;
            var argument = m_callBackParam;
            // Cleared before the call, so a callback that registers a new one does not lose it.
            m_callBack = null;
            m_callBackParam = null;
            m_jumpUpSpeed = 0f;
            m_acceleration = 0f;
            callback?.Invoke(argument);
            // The callback may have moved the character, and the end of the step writes this value
            // back.
            position = moving.Position;
        }
        else
        {
            m_jumpUpSpeed += m_acceleration * dt;
            position.Y += m_jumpUpSpeed * dt;
        }
        if (m_currentDistance <= 0f)
        {
            m_currentDistance = 0f;
            // Horizontal travel is over, so only the landing height is refreshed from the map.
            m_vDirectionPos.Y = CSceneManager.GetMapY(m_vDirectionPos.X, m_vDirectionPos.Z);
        }
        else
        {
            var travel = dt * m_jumpHorizontalSpeed;
            m_currentDistance -= travel;
            position.X += m_vDirectionMove.X * travel;
            position.Z += m_vDirectionMove.Z * travel;
            // Keeps the yaw only, since looking at a higher or lower target also tilts the body.
            moving.LocalRotation = EulerAngles.ToQuaternion(0f, moving.LocalEulerAngles.Y, 0f);
        }
        moving.Position = position;
    }
}
