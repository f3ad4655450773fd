namespace Keel.Engine;

/// <summary>
/// A key that clicks its object: pressing <see cref="keyCode"/> sends a click to the object's event
/// receivers (a button's click handlers), as a tap would. Not while a text input is selected, so
/// that typing the letter does not click.
/// </summary>
[ScriptVisible]
public sealed class UIKeyBinding : Component, IStateSerializable
{
    [ScriptVisible] public KeyCode keyCode = KeyCode.None;

    private readonly List<IUIEventReceiver> _receivers = new();

    protected internal override void Update()
    {
        if (keyCode == KeyCode.None || !Input.GetKeyDown(keyCode)) return;
        if (UICamera.selectedObject?.GetComponent<UIInput>() is not null) return;
        _receivers.Clear();
        GameObject.GetComponents(_receivers);
        for (var i = 0; i < _receivers.Count; i++) _receivers[i].OnClick();
    }

    protected internal override void OnCopied(CloneMap map) => _receivers.Clear();

    public void WriteState(StateWriter writer) => writer.Write("key", keyCode.ToString());

    public void ReadState(StateReader reader)
    {
        if (Enum.TryParse<KeyCode>(reader.ReadString("key"), out var key)) keyCode = key;
    }
}
