namespace Keel.Engine;

/// <summary>
/// A clickable control: on click it runs its handler list (replace it with <see cref="SetOnClick"/>).
/// It carries a key and an event id that scripts set and read back in their handlers, and swaps
/// its sprite between the normal, pressed and disabled pictures when those are named.
/// </summary>
[ScriptVisible]
public sealed class UIButton : UIButtonColor, IUIEventReceiver, IStateSerializable
{
    private List<EventDelegate> _onClick = new();

    [ScriptVisible] public string normalSprite = "";
    [ScriptVisible] public string pressedSprite = "";
    [ScriptVisible] public string disabledSprite = "";

    /// <summary>A script-chosen key passed with the button's events.</summary>
    [ScriptVisible] public string key = "";

    /// <summary>The event id scripts send when the button is clicked.</summary>
    [ScriptVisible] public string eventID = "";

    /// <summary>The handlers run on click, in order.</summary>
    public List<EventDelegate> onClick => _onClick;

    /// <summary>How many clicks reached the handlers; tools read it.</summary>
    [ScriptVisible]
    public int clickCount { get; private set; }

    /// <summary>Replaces every click handler by one.</summary>
    [ScriptVisible]
    public void SetOnClick(Action handler) => EventDelegate.Set(_onClick, handler);

    public void OnClick()
    {
        if (!isEnabled) return;
        clickCount++;
        EventDelegate.Execute(_onClick);
    }

    public override void OnPress(bool isPressed)
    {
        base.OnPress(isPressed);
        SwapSprite(isPressed ? pressedSprite : normalSprite);
    }

    /// <summary>Enables or disables the button, showing the disabled picture when there is one.</summary>
    [ScriptVisible]
    public void SetState(bool enabled)
    {
        isEnabled = enabled;
        SwapSprite(enabled ? normalSprite : disabledSprite);
    }

    private void SwapSprite(string name)
    {
        if (name.Length > 0 && Target is UISprite sprite) sprite.spriteName = name;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("normalSprite", normalSprite);
        writer.Write("pressedSprite", pressedSprite);
        writer.Write("disabledSprite", disabledSprite);
        writer.Write("key", key);
        writer.Write("eventID", eventID);
    }

    public void ReadState(StateReader reader)
    {
        normalSprite = reader.ReadString("normalSprite");
        pressedSprite = reader.ReadString("pressedSprite");
        disabledSprite = reader.ReadString("disabledSprite");
        key = reader.ReadString("key");
        eventID = reader.ReadString("eventID");
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _onClick = new List<EventDelegate>();
    }
}
