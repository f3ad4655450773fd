using Keel.Engine;

namespace Keel.Host.Audio;

/// <summary>The kinds of UI sound notice sent to the scripts.</summary>
[ScriptVisible]
public enum NotifySound
{
    Button = 0,
    Toggle = 1,
    SendEvent = 2,
    Move = 3,
    Hit = 4,
}
