namespace Keel.Engine;

/// <summary>
/// A keyboard shortcut for a control: pressing its key clicks the button (or the click listener)
/// on the same object, as a tap would. Disabled or hidden controls do not take the key, nor does
/// anything while an input field has the keyboard.
/// </summary>
public sealed class UIKeyBinding : Component, IStateSerializable
{
    public KeyCode keyCode = KeyCode.None;

    protected internal override void Update()
    {
        if (keyCode == KeyCode.None || !Engine.Current.Input.GetKeyDown(keyCode)) return;
        // Letters typed into a field are text, not shortcuts.
        if (UICamera.selectedObject?.GetComponent<UIInput>() is not null) return;
        if (GetComponent<UIButton>() is { } button) button.OnClick();
        GetComponent<UIEventListener>()?.OnClick();
    }

    public void WriteState(StateWriter writer) => writer.Write("keyCode", keyCode.ToString());

    public void ReadState(StateReader reader) => keyCode = UIState.ReadEnum(reader, "keyCode", KeyCode.None);
}
