using System.Text;

namespace Keel.Engine;

/// <summary>
/// A text field: pressing it selects it, and while selected it takes the window's typed characters
/// (CJK text included), Backspace, and Return (which submits and ends the selection). Its label
/// (the child label when not set) shows the value, or the default text when the value is empty.
/// </summary>
[ScriptVisible]
public sealed class UIInput : Component, IUIEventReceiver, IStateSerializable
{
    private string _value = "";
    private bool _selected;
    private bool _replaceOnType;
    private List<EventDelegate> _onSubmit = new();
    private List<EventDelegate> _onChange = new();
    private StringBuilder? _typed;

    [ScriptVisible] public UILabel? label;

    /// <summary>Shown while the value is empty and the field is not selected.</summary>
    [ScriptVisible] public string defaultText = "";

    /// <summary>The longest value in characters; 0 for no limit.</summary>
    [ScriptVisible] public int characterLimit;

    /// <summary>Whether selecting the field marks its whole value, so that the first typed character replaces it.</summary>
    [ScriptVisible] public bool selectAllTextOnFocus = true;

    [ScriptVisible]
    public string value
    {
        get => _value;
        set
        {
            value ??= "";
            if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
            if (_value == value) return;
            _value = value;
            UpdateLabel();
            EventDelegate.Execute(_onChange);
        }
    }

    [ScriptVisible]
    public bool isSelected
    {
        get => _selected;
        set
        {
            if (value) UICamera.selectedObject = GameObject;
            else if (UICamera.selectedObject == GameObject) UICamera.selectedObject = null;
            else Selected(false);
        }
    }

    public List<EventDelegate> onSubmit => _onSubmit;

    public List<EventDelegate> onChange => _onChange;

    [ScriptVisible]
    public void SetOnSubmit(Action handler) => EventDelegate.Set(_onSubmit, handler);

    [ScriptVisible]
    public void SetOnChange(Action handler) => EventDelegate.Set(_onChange, handler);

    public void OnSelect(bool selected) => Selected(selected);

    /// <summary>Applies typed text as the field would: characters appended (or replacing a marked value), '\b' deleting one.</summary>
    [ScriptVisible]
    public void Insert(string text)
    {
        foreach (var c in text)
        {
            if (c == '\b')
            {
                if (_replaceOnType) value = "";
                else if (_value.Length > 0) value = _value[..(char.IsLowSurrogate(_value[^1]) && _value.Length > 1 ? _value.Length - 2 : _value.Length - 1)];
            }
            else if (c == '\n' || c == '\r')
            {
                Submit();
                return;
            }
            else if (c >= ' ')
            {
                value = (_replaceOnType ? "" : _value) + c;
            }
            _replaceOnType = false;
        }
    }

    [ScriptVisible]
    public void Submit()
    {
        EventDelegate.Execute(_onSubmit);
        isSelected = false;
    }

    protected internal override void Update()
    {
        if (!_selected) return;
        var input = Engine.Current.Input;
        var typed = _typed ??= new StringBuilder();
        typed.Clear();
        input.ReadTypedText(typed);
        if (input.GetKeyDown(KeyCode.Backspace)) typed.Append('\b');
        if (input.GetKeyDown(KeyCode.Return)) typed.Append('\n');
        if (typed.Length > 0) Insert(typed.ToString());
    }

    private void Selected(bool selected)
    {
        if (_selected == selected) return;
        _selected = selected;
        _replaceOnType = selected && selectAllTextOnFocus && _value.Length > 0;
        UpdateLabel();
    }

    private void UpdateLabel()
    {
        label ??= GetComponentInChildrenLabel();
        if (label is null) return;
        label.text = _value.Length == 0 && !_selected ? defaultText : _selected ? _value + "|" : _value;
    }

    private UILabel? GetComponentInChildrenLabel() => GameObject.GetComponentInChildren<UILabel>(includeInactive: true);

    protected internal override void Start()
    {
        if (defaultText.Length == 0 && (label ??= GetComponentInChildrenLabel()) is { } l) defaultText = l.text;
        UpdateLabel();
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("value", _value);
        writer.Write("defaultText", defaultText);
        writer.Write("characterLimit", characterLimit);
    }

    public void ReadState(StateReader reader)
    {
        _value = reader.ReadString("value");
        defaultText = reader.ReadString("defaultText");
        characterLimit = reader.ReadInt("characterLimit");
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _onSubmit = new List<EventDelegate>();
        _onChange = new List<EventDelegate>();
        _typed = null;
        label = map.Map(label);
    }
}
