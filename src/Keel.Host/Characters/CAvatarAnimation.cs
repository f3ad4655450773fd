using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.Characters;

/// <summary>
/// A character's animator: its action units by name, the current action, the counting of
/// non-looping actions with their clip events, and the end-of-action callback, over the engine's
/// clip player of the root object.
/// </summary>
[ScriptVisible]
public sealed class CAvatarAnimation
{
    [ScriptVisible] public List<CAnimationUnit> listAnimation = new();
    [ScriptVisible] public bool isDead;
    [ScriptVisible] public ulong uid;
    [ScriptVisible] public ulong hUid;
    private CAnimationUnit? m_curAnimation;
    private readonly Dictionary<string, CAnimationUnit> m_dicAnimation = new(StringComparer.Ordinal);
    private readonly List<CAnimationUnit> m_playList = new();
    private EVENT_ELEMENT? m_callback;
    private ClipPlayer? m_animation;
    private bool m_bIsPlaying;
    [ScriptVisible] public bool m_bIsPause;
    private object? _boxedUid;

    [ScriptVisible]
    public CAnimationUnit? CurrentAnimation => m_curAnimation;

    [ScriptVisible]
    public ClipPlayer? AvatarAnimation
    {
        get => m_animation;
        set => m_animation = value;
    }

    [ScriptVisible]
    public bool IsPlaying => m_bIsPlaying;

    /// <summary>Rebuilds the name map and gives each clip its unit's wrap mode.</summary>
    [ScriptVisible]
    public void OnAwake()
    {
        m_dicAnimation.Clear();
        foreach (var unit in listAnimation)
        {
            m_dicAnimation[unit.m_strName] = unit;
            if (m_animation?[unit.m_strName] is { } state) state.WrapMode = unit.wrapMode;
        }
    }

    [ScriptVisible]
    public void SetUid()
    {
        foreach (var unit in listAnimation) unit.m_uid = uid;
    }

    [ScriptVisible]
    public CAnimationUnit? GetAnimationUnit(string strName) => m_dicAnimation.GetValueOrDefault(strName);

    /// <summary>Starts an action; an unknown name changes nothing. A looping clip already running goes on from its time.</summary>
    [ScriptVisible]
    public void Play(string strName, EVENT_ELEMENT? eCall, float pSpeed)
    {
        if (!m_dicAnimation.TryGetValue(strName, out var unit)) return;
        m_bIsPause = false;
        if (m_curAnimation is { m_isOver: false } current) current.Reset();
        m_curAnimation = unit;
        m_playList.Clear();
        unit.Reset();
        m_callback = eCall;
        if (m_animation is not { } player) return;
        if (player[strName] is { } state)
        {
            if (state.WrapMode != unit.wrapMode) state.WrapMode = unit.wrapMode;
            if (!unit.Loops) state.Time = 0f;
            state.Speed = pSpeed;
        }
        unit.SetLoopTime();
        m_bIsPlaying = true;
        if (unit.isCrossMode) player.CrossFade(strName, unit.m_FadeFactor);
        else player.Play(strName);
    }

    [ScriptVisible]
    public void ClearCallback() => m_callback = null;

    /// <summary>The frame step: an ended action calls back every frame until another starts; looping actions are not counted.</summary>
    [ScriptVisible]
    public void UpdateAnimation()
    {
        if (!m_bIsPlaying || m_curAnimation is not { } unit) return;
        if (unit.m_isOver)
        {
            if (m_callback is { } callback)
            {
                // Boxed once per uid: the callback repeats each frame while the action stays over.
                if (_boxedUid is not ulong boxed || boxed != uid) _boxedUid = uid;
                callback(_boxedUid);
            }
            return;
        }
        if (!m_bIsPause && !unit.Loops) unit.OnUpdate();
    }

    /// <summary>Authoring aid: one unit per clip of the player; skill and attack clips get the effect event.</summary>
    [ScriptVisible]
    public void Bulid(bool isAdd)
    {
        listAnimation.Clear();
        if (m_animation is null) return;
        foreach (var state in m_animation.States)
        {
            var unit = new CAnimationUnit { m_strName = state.Name, m_fClipLength = state.Length, m_uid = uid, wrapMode = state.WrapMode };
            if (isAdd && (state.Name.Contains("skill", StringComparison.Ordinal) || state.Name.Contains("attack", StringComparison.Ordinal)))
                unit.m_listClipEvent.Add(new CClipEvent("0", "FIGHT_SHOW_EFFECT", 0f, ["1"]));
            listAnimation.Add(unit);
        }
    }

    /// <summary>A copy for another instance of the character: its own units and no current action.</summary>
    public CAvatarAnimation Copy()
    {
        var copy = new CAvatarAnimation { isDead = isDead, uid = uid, hUid = hUid };
        foreach (var unit in listAnimation) copy.listAnimation.Add(unit.Copy());
        return copy;
    }
}
