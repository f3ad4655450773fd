using Keel.Engine;

namespace Keel.Host.Audio;

/// <summary>How a sound player plays its clip.</summary>
[ScriptVisible]
public enum PlayerMode
{
    ONCE = 0,
    LOOP = 1,
}
