namespace Keel.Engine;

/// <summary>
/// Tints a target widget by state: its default colour normally, darker while pressed, grey and
/// unclickable when disabled. The base of buttons.
/// </summary>
[ScriptVisible]
public class UIButtonColor : Component, IUIEventReceiver
{
    private Color _defaultColor = Color.White;
    private bool _pressed;

    /// <summary>The widget tinted; the one on this object when not set.</summary>
    [ScriptVisible] public UIWidget? tweenTarget;

    public Color pressed = new(0.72f, 0.72f, 0.72f);
    public Color disabledColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>The colour in the normal state.</summary>
    public Color defaultColor
    {
        get => _defaultColor;
        set
        {
            _defaultColor = value;
            Apply();
        }
    }

    /// <summary>Whether the control takes touches; off disables its collider and greys it.</summary>
    [ScriptVisible]
    public bool isEnabled
    {
        get => GetComponent<BoxCollider>() is not { } box || box.Enabled;
        set
        {
            if (GetComponent<BoxCollider>() is { } box) box.Enabled = value;
            Apply();
        }
    }

    [ScriptVisible]
    public bool isPressed => _pressed;

    protected UIWidget? Target => tweenTarget ??= GetComponent<UIWidget>();

    public virtual void OnPress(bool isPressed)
    {
        _pressed = isPressed;
        Apply();
    }

    protected void Apply()
    {
        if (Target is not { } target) return;
        target.color = !isEnabled ? disabledColor : _pressed ? _defaultColor * pressed : _defaultColor;
    }

    protected internal override void Start()
    {
        if (Target is { } target && target.color != _defaultColor && _defaultColor == Color.White) _defaultColor = target.color;
    }

    protected internal override void OnDisable() => _pressed = false;
}
