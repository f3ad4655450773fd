/*
 * A widget click reaches sendEvent only while triggerByThis is set, whereas scripts can call
 * sendEvent directly whatever that flag says.
 */
using Keel.Engine;
using Keel.Host.Audio;

namespace Keel.Host.UI;

/// <summary>Sends <see cref="eventID"/> with <see cref="targetKey"/> when its widget is clicked.</summary>
[ScriptVisible]
public sealed class CSendEvent : UIForwarder, IUIEventReceiver
{
    [ScriptVisible] public string targetKey = "";
    [ScriptVisible] public string eventID = "";
    [ScriptVisible] public bool triggerByThis = true;
    [ScriptVisible] public bool bPlayVoice = true;

    public void OnClick()
    {
        if (triggerByThis) sendEvent();
    }

    [ScriptVisible]
    public void sendEvent()
    {
        // Only an existing sound manager is notified; without one the event below still goes out.
        if (bPlayVoice) CSoundsManager.Existing?.NotifyPlaySound(eventID, NotifySound.SendEvent, targetKey);
        Send(eventID, targetKey);
    }
}
