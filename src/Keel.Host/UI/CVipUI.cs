/*
 * Shows a level as digit sprites and places the badge to suit. Awake looks up, by name, the
 * sprites that are still null, and Start records the resting position in m_pos. SetLevel relies on
 * both: it needs the two digit sprites, and an unpinned badge is placed relative to m_pos.
 * GetWidth reads the state SetLevel left behind.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>A VIP level badge: one digit sprite below 10, two from 10 on (the badge then widens, shifted left unless pinned at its left edge).</summary>
[ScriptVisible]
public sealed class CVipUI : Component, IStateSerializable
{
    private const string Prefix = "VIP_";

    [ScriptVisible] public UISprite? m_vip;
    [ScriptVisible] public UISprite? m_levelA;
    [ScriptVisible] public UISprite? m_levelB;
    [ScriptVisible] public bool m_pivotLeft = true;
    [ScriptVisible] public Vector3 m_pos;

    /// <summary>
    /// These defaults match the fallbacks in ReadState, so a badge without stored names searches
    /// for the same children.
    /// </summary>
    private string _vipName = "vip";
    private string _levelAName = "levelA";
    private string _levelBName = "levelB";

    protected override void Awake()
    {
        m_vip ??= Find(_vipName);
        m_levelA ??= Find(_levelAName);
        m_levelB ??= Find(_levelBName);
    }

    protected override void Start() => m_pos = Transform.LocalPosition;

    [ScriptVisible]
    public void SetLevel(int pLv)
    {
        if (m_levelA is null || m_levelB is null) return;
        m_levelA.GameObject.SetActive(true);
        // Hidden first, so a level that drops from two digits to one leaves no stale second digit.
        m_levelB.GameObject.SetActive(false);
        if (pLv < 10)
        {
            m_levelA.spriteName = Prefix + pLv;
            if (!m_pivotLeft) Transform.LocalPosition = m_pos;
            return;
        }
        // Integer division and remainder split levels 10 to 99: 37 gives VIP_3 and VIP_7.
        m_levelA.spriteName = Prefix + pLv / 10;
        m_levelB.GameObject.SetActive(true);
        m_levelB.spriteName = Prefix + pLv % 10;
        // Measured from m_pos rather than the current position, so repeated calls do not add up.
        if (!m_pivotLeft) Transform.LocalPosition = m_pos - new Vector3(12f, 0f, 0f);
    }

    [ScriptVisible]
    public int GetWidth() => m_levelB is { GameObject.ActiveSelf: true } ? 76 : 64;

    /// <summary>
    /// Null when the child or its sprite is missing; without a digit sprite SetLevel does nothing.
    /// </summary>
    private UISprite? Find(string name) => Transform.FindDeep(name)?.GameObject.GetComponent<UISprite>();

    protected override void OnCopied(CloneMap map)
    {
        m_vip = map.Map(m_vip);
        m_levelA = map.Map(m_levelA);
        m_levelB = map.Map(m_levelB);
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("vip", _vipName);
        writer.Write("levelA", _levelAName);
        writer.Write("levelB", _levelBName);
        writer.Write("pivotLeft", m_pivotLeft);
    }

    /// <summary>The three sprites are named children of the badge.</summary>
    public void ReadState(StateReader reader)
    {
        _vipName = reader.ReadString("vip", "vip");
        _levelAName = reader.ReadString("levelA", "levelA");
        _levelBName = reader.ReadString("levelB", "levelB");
        m_pivotLeft = reader.ReadBool("pivotLeft", true);
    }
}
