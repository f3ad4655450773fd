namespace Keel.Engine;

/// <summary>
/// A bar from 0 to 1: its foreground widget (the child named "Foreground" when not set) is filled
/// (a filled sprite) or widened (anything else) to the value; the thumb (child "Thumb") follows the end.
/// </summary>
[ScriptVisible]
public class UIProgressBar : Component, IStateSerializable
{
    private float _value = 1f;
    private int _fullWidth = -1;
    private List<EventDelegate> _onChange = new();

    [ScriptVisible] public UIWidget? foregroundWidget;
    [ScriptVisible] public UIWidget? backgroundWidget;
    [ScriptVisible] public Transform? thumb;

    [ScriptVisible]
    public float value
    {
        get => _value;
        set
        {
            value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_value == value) return;
            _value = value;
            ForceUpdate();
            EventDelegate.Execute(_onChange);
        }
    }

    /// <summary>Handlers run after the value changed.</summary>
    public List<EventDelegate> onChange => _onChange;

    [ScriptVisible]
    public void SetOnChange(Action handler) => EventDelegate.Set(_onChange, handler);

    /// <summary>Moves the foreground and thumb to the value now.</summary>
    [ScriptVisible]
    public void ForceUpdate()
    {
        FindParts();
        if (foregroundWidget is UIBasicSprite { type: UISpriteType.Filled } filled) filled.fillAmount = _value;
        else if (foregroundWidget is { } widget)
        {
            if (_fullWidth < 0) _fullWidth = widget.width;
            widget.width = Math.Max(2, (int)MathF.Round(_fullWidth * _value));
        }
        if (thumb is not null && (backgroundWidget ?? foregroundWidget) is { } track)
        {
            var r = track.localRect;
            var local = track.Transform.LocalPosition;
            thumb.LocalPosition = new System.Numerics.Vector3(local.X + r.X + r.Width * _value, thumb.LocalPosition.Y, thumb.LocalPosition.Z);
        }
    }

    protected void FindParts()
    {
        foregroundWidget ??= Transform.FindDeep("Foreground")?.GameObject.GetComponent<UIWidget>();
        backgroundWidget ??= GetComponent<UIWidget>();
        thumb ??= Transform.FindDeep("Thumb");
    }

    protected internal override void Start() => ForceUpdate();

    public void WriteState(StateWriter writer) => writer.Write("value", _value);

    public void ReadState(StateReader reader) => _value = Math.Clamp(reader.ReadFloat("value", 1f), 0f, 1f);

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _onChange = new List<EventDelegate>();
        foregroundWidget = map.Map(foregroundWidget);
        backgroundWidget = map.Map(backgroundWidget);
        thumb = map.Map(thumb);
    }
}
