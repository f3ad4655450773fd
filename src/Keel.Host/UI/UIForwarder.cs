using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// A component on a widget that turns the toolkit's press and click notices into script events
/// through the view manager: (event id, the own object, a key, the own object's name). Each
/// forwarder names <see cref="IUIEventReceiver"/> itself, so that its own notice methods are the
/// ones the toolkit calls.
/// </summary>
public abstract class UIForwarder : Component
{
    /// <summary>Sends an event about the own object, unless the id is empty.</summary>
    protected void Send(string? eventId, string key)
    {
        if (string.IsNullOrEmpty(eventId)) return;
        CMonUIManager.GetInstance().SendEvent(eventId, GameObject, key, GameObject.Name);
    }
}
