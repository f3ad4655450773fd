using Keel.Engine;

namespace Keel.Host.Session;

/// <summary>The platform a build targets; the numbers are the ones the web services and scripts compare.</summary>
[ScriptVisible]
public enum PLATFORM
{
    PLAT_IOS = 9,
    PLAT_AND = 13,
    PLAT_WIN = 19,
}
