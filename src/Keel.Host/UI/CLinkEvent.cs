using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>On a click on a label's link ("[url=…]"), sends <see cref="textLinkEvent"/> with the link as its key.</summary>
[ScriptVisible]
public sealed class CLinkEvent : UIForwarder, IUIEventReceiver
{
    [ScriptVisible] public UILabel? lbl;
    [ScriptVisible] public string textLinkEvent = "LINK_EVENT";

    protected override void Start() => lbl = GetComponent<UILabel>();

    public void OnClick()
    {
        if (string.IsNullOrEmpty(textLinkEvent) || lbl is null) return;
        if (lbl.GetUrlAtPosition(UICamera.lastWorldPosition) is { Length: > 0 } url) Send(textLinkEvent, url);
    }
}
