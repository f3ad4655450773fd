using Keel.Engine;

namespace Keel.Host.Session;

/// <summary>The package kind of a build. Values 2 and 3 exist in the field but have no member.</summary>
[ScriptVisible]
public enum PACKAGE_TYPE
{
    INT_N = 1,
    AND = 4,
    IOS_L = 5,
    IOS_P = 6,
}
