using System.Numerics;
using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.Characters;

/// <summary>Flies a character along an arc to a landing point, with its mover in the glide state meanwhile.</summary>
[ScriptVisible]
public sealed class CJumpGlide : Component
{
    [ScriptVisible] public float m_shotSpeed = 10f;
    [ScriptVisible] public Vector3 m_startPos;
    [ScriptVisible] public Vector3 m_endPos;
    [ScriptVisible] public float m_gSpeed = -10f;
    [ScriptVisible] public bool m_isStart;
    [ScriptVisible] public bool m_isCurve = true;
    [ScriptVisible] public float m_lineSpeed = 20f;
    [ScriptVisible] public float m_allTime = 1f;
    private Vector3 m_tempPos;
    private float m_speedX;
    private float m_speedY;
    private float m_speedZ;
    private float m_staryY;
    private bool m_isInitCure;
    /// <summary>The straight line's set-up was marked done; no glide flies it.</summary>
    public bool m_isInitLine;
    private float m_time;
    private CAvatar? m_cavatar;
    private Transform? m_transform;
    private EVENT_ELEMENT? m_callBack;

    /// <summary>
    /// Starts a glide. Every type flies the arc: <see cref="m_isCurve"/> is never cleared, so the
    /// straight line of other types only marks its set-up done.
    /// </summary>
    [ScriptVisible]
    public void Glide(CAvatar pCava, Vector3 pEndPos, float pGSpeed, float pShotSpeed, float pLineSpeed, int pType, EVENT_ELEMENT? pCallBack)
    {
        m_cavatar = pCava;
        pCava.moveMotion.isGlide = true;
        m_transform = pCava.moveMotion.moveTransform;
        if (m_transform is null) return;
        m_startPos = m_transform.Position;
        m_transform.LookAt(new Vector3(pEndPos.X, m_startPos.Y, pEndPos.Z));
        m_endPos = pEndPos;
        m_gSpeed = pGSpeed;
        m_shotSpeed = pShotSpeed;
        m_lineSpeed = pLineSpeed;
        m_callBack = pCallBack;
        if (pType != 1) m_isInitLine = true;
        Enabled = true;
        m_isStart = true;
    }

    /// <summary>Stops flying; the character's mover stays in the glide state.</summary>
    [ScriptVisible]
    public void reset()
    {
        m_isStart = false;
        Enabled = false;
    }

    protected override void Update()
    {
        if (!m_isStart || m_transform is null) return;
        var dt = Time.DeltaTime;
        if (!m_isInitCure)
        {
            m_isInitCure = true;
            m_allTime = Vector3.Distance(m_startPos, m_endPos) / m_shotSpeed;
            m_staryY = m_startPos.Y;
            m_tempPos = m_startPos;
            m_time = 0f;
            m_speedX = (m_endPos.X - m_startPos.X) / m_allTime;
            m_speedZ = (m_endPos.Z - m_startPos.Z) / m_allTime;
            m_speedY = (m_endPos.Y - m_staryY) / m_allTime - 0.5f * m_gSpeed * m_allTime;
        }
        m_time += dt;
        m_tempPos.X += m_speedX * dt;
        m_tempPos.Z += m_speedZ * dt;
        m_tempPos.Y = m_staryY + m_speedY * m_time + 0.5f * m_gSpeed * m_time * m_time;
        m_transform.Position = m_tempPos;
        if (m_time >= m_allTime) Complete();
    }

    private void Complete()
    {
        if (m_cavatar is { IsAlive: true } avatar) avatar.moveMotion.isGlide = false;
        m_transform!.Position = m_endPos;
        m_isInitCure = false;
        m_isInitLine = false;
        m_isStart = false;
        Enabled = false;
        var callback = m_callBack;
        m_callBack = null;
        callback?.Invoke(null);
    }
}
