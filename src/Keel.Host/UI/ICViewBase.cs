using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>Anything that sends UI events to the scripts the way the view manager does.</summary>
[ScriptVisible]
public interface ICViewBase
{
    void SendEvent(string? strEventID, object? objTarget, string strTargetKey, string strViewName);
}
