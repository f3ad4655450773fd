using Keel.Engine;

namespace Keel.Lua.Tests.Fixtures;

/// <summary>A derived bound class: the scripts use it wherever its base is taken.</summary>
[ScriptVisible]
public sealed class TestPackage : TestBuffer
{
    [ScriptVisible]
    public TestPackage()
    {
    }

    [ScriptVisible]
    public int recode;

    public override string Kind() => "package";
}
