using Keel.Engine;

namespace Keel.Host.Camera;

/// <summary>One running camera effect: its kind, its time (milliseconds, 0 until stopped), its component and the time it has run.</summary>
[ScriptVisible]
public sealed class CamEffectWrap
{
    [ScriptVisible] public int type;
    [ScriptVisible] public int remainTime;
    [ScriptVisible] public CCamEffectBase? CamEffect;
    [ScriptVisible] public int m_passTime;

    [ScriptVisible]
    public CamEffectWrap(int pType, int pRemain, CCamEffectBase? pCamEff)
    {
        type = pType;
        remainTime = pRemain;
        CamEffect = pCamEff;
    }

    /// <summary>Adds to the time run; true once it reached the remaining time.</summary>
    [ScriptVisible]
    public bool AddTime(int pTime)
    {
        m_passTime += pTime;
        return m_passTime >= remainTime;
    }

    /// <summary>Forgets the entry and destroys its effect component.</summary>
    [ScriptVisible]
    public void Dispose()
    {
        type = 0;
        remainTime = 0;
        m_passTime = 0;
        if (CamEffect is not null) EngineObject.Destroy(CamEffect);
        CamEffect = null;
    }
}
