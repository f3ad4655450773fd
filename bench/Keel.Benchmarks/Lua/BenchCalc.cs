using Keel.Engine;

namespace Keel.Benchmarks.Lua;

/// <summary>The host side of the call benchmarks, bound by the generated glue like any host class.</summary>
[ScriptVisible]
public static class BenchCalc
{
    [ScriptVisible]
    public static double Add(double a, double b) => a + b;
}
