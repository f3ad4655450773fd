namespace Keel.Engine;

/// <summary>
/// A switch: a click flips it (or, in a group, turns it on and the others of the group off). Its
/// check widget (child "Checkmark" when not set) shows only while it is on; handlers run on change.
/// </summary>
[ScriptVisible]
public sealed class UIToggle : Component, IUIEventReceiver, IStateSerializable
{
    private bool _value;
    private List<EventDelegate> _onChange = new();

    /// <summary>Toggles of the same non-zero group under one parent are exclusive.</summary>
    [ScriptVisible] public int group;

    [ScriptVisible] public UIWidget? activeSprite;

    /// <summary>In a group, whether clicking the one that is on turns it off.</summary>
    [ScriptVisible] public bool optionCanBeNone;

    [ScriptVisible]
    public bool value
    {
        get => _value;
        set => Set(value);
    }

    public List<EventDelegate> onChange => _onChange;

    /// <summary>Replaces every change handler by one.</summary>
    [ScriptVisible]
    public void SetOnChange(Action handler) => EventDelegate.Set(_onChange, handler);

    public void OnClick()
    {
        if (group != 0 && _value && !optionCanBeNone) return;
        Set(!_value);
    }

    private void Set(bool on)
    {
        if (_value == on) return;
        _value = on;
        if (on && group != 0 && Transform.Parent is { } parent)
            for (var i = 0; i < parent.ChildCount; i++)
                if (parent.GetChild(i).GameObject.GetComponent<UIToggle>() is { } other && other != this && other.group == group) other.Set(false);
        Show();
        foreach (var objects in GameObject.GetComponentsInChildren<UIToggledObjects>(includeInactive: true)) objects.Toggled(on);
        EventDelegate.Execute(_onChange);
    }

    private void Show()
    {
        activeSprite ??= Transform.FindDeep("Checkmark")?.GameObject.GetComponent<UIWidget>();
        if (activeSprite is not null) activeSprite.alpha = _value ? 1f : 0f;
    }

    protected internal override void Start() => Show();

    public void WriteState(StateWriter writer)
    {
        writer.Write("value", _value);
        writer.Write("group", group);
    }

    public void ReadState(StateReader reader)
    {
        _value = reader.ReadBool("value");
        group = reader.ReadInt("group");
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _onChange = new List<EventDelegate>();
        activeSprite = map.Map(activeSprite);
    }
}
