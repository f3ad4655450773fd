using Keel.Engine;
using Keel.Host.Utilities;

namespace Keel.Host.Effects;

/// <summary>
/// A timeline element: waits its delay after <see cref="Play"/>, then animates one property over
/// its span, once or again and again. Subclasses say what is animated in the hooks. A finished
/// element takes itself out of the frame steps until it is played again.
/// </summary>
public abstract class CEBase : Component, IStateSerializable
{
    public enum ModeType
    {
        Once = 0,
        Loop = 1,
    }

    public ModeType m_modeType = ModeType.Once;
    public float m_delay;
    public float m_durationTimeTotal = 2f;
    public float m_delayTimeCur;
    public float m_durationTimeCur;
    public bool m_isPlay;
    public bool m_isStart;
    public GameObject? m_go;

    /// <summary>Restarts from the delay, both clocks at 0.</summary>
    public virtual void Play()
    {
        m_isPlay = true;
        m_isStart = false;
        m_delayTimeCur = 0f;
        m_durationTimeCur = 0f;
        SetStepping(true);
    }

    public virtual void Stop() { }

    public virtual void OnEffectPlay() { }

    public virtual void OnEffectEnd() { }

    public virtual void OnUpdate() { }

    public virtual void OnInit() { }

    public void Init() => OnInit();

    public bool IsPlay
    {
        get => m_isPlay;
        set
        {
            m_isPlay = value;
            if (value) SetStepping(true);
        }
    }

    /// <summary>How far through its span the element is, 0 to 1.</summary>
    public float DurationRate => m_durationTimeTotal > 0f ? Math.Clamp(m_durationTimeCur / m_durationTimeTotal, 0f, 1f) : 1f;

    /// <summary>Moves the element's own tree to the named layer when it is on another.</summary>
    public string Layer
    {
        set
        {
            var go = m_go ??= GameObject;
            var layer = Layers.NameToLayer(value);
            if (layer >= 0 && go.Layer != layer) Util.ChangeLayer(go, layer);
        }
    }

    protected override void Awake() => m_go = GameObject;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (!m_isStart)
        {
            m_delayTimeCur += dt;
            if (m_delayTimeCur > m_delay)
            {
                OnEffectPlay();
                m_isStart = true;
            }
            return;
        }
        if (!m_isPlay)
        {
            // Begun and done: nothing happens until the next Play.
            SetStepping(false);
            return;
        }
        m_durationTimeCur += dt;
        if (m_durationTimeCur <= m_durationTimeTotal)
        {
            OnUpdate();
            return;
        }
        switch (m_modeType)
        {
            case ModeType.Loop:
                Play();
                break;
            case ModeType.Once:
                m_isPlay = false;
                OnEffectEnd();
                break;
        }
    }

    /// <summary>The element's curve at its place in the span.</summary>
    protected float Factor(KeyframeCurve curve) => curve.Evaluate(DurationRate);

    protected override void OnCopied(CloneMap map) => m_go = null;

    public virtual void WriteState(StateWriter writer)
    {
        writer.Write("mode", m_modeType.ToString());
        writer.Write("delay", m_delay);
        writer.Write("duration", m_durationTimeTotal);
    }

    public virtual void ReadState(StateReader reader)
    {
        if (Enum.TryParse<ModeType>(reader.ReadString("mode", m_modeType.ToString()), ignoreCase: true, out var mode)) m_modeType = mode;
        m_delay = reader.ReadFloat("delay", m_delay);
        m_durationTimeTotal = reader.ReadFloat("duration", m_durationTimeTotal);
    }

    /// <summary>A curve written under the name, else the straight line from (0, 0) to (1, 1).</summary>
    protected static KeyframeCurve ReadCurve(StateReader reader, string name, KeyframeCurve fallback) =>
        reader.ReadRecord<KeyframeCurve>(name) is { Length: > 0 } curve ? curve : fallback;

    protected static KeyframeCurve Straight() => KeyframeCurve.Linear(0f, 0f, 1f, 1f);
}
