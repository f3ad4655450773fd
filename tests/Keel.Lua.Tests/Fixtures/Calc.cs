/*
 * Gives the Lua tests a static class whose results show how each argument arrived. The Pick forms
 * name the overload that was chosen, and other methods return a converted value or a text made
 * from it. The Run methods call a script function at once, while KeepVoid stores it in a static
 * field for the test to call later.
 */
using Keel.Engine;

namespace Keel.Lua.Tests.Fixtures;

/// <summary>Static members for calls, overload choice, conversions, callbacks and errors.</summary>
[ScriptVisible]
public static class Calc
{
    [ScriptVisible]
    public static double Add(double a, double b) => a + b;

    [ScriptVisible]
    public static string Pick(int v) => "int";

    [ScriptVisible]
    public static string Pick(double v) => "double";

    [ScriptVisible]
    public static string Pick(string? v) => "string";

    [ScriptVisible]
    public static string Pick(TestBuffer? v) => "buffer";

    [ScriptVisible]
    public static string Pick(TestPackage? v) => "package";

    [ScriptVisible]
    public static string Pick(object? v) => "object";

    [ScriptVisible]
    public static string Pick(int a, int b) => "two";

    [ScriptVisible]
    public static string Greet(string name, string greeting = "hello") => greeting + " " + name;

    [ScriptVisible]
    public static TestBuffer? Same(TestBuffer? b) => b;

    /// <summary>
    /// Kind is virtual, so a TestPackage passed as its base still answers "package".
    /// </summary>
    [ScriptVisible]
    public static string Describe(TestBuffer b) => b.Kind();

    [ScriptVisible]
    public static int Mode(TestMode m) => (int)m;

    [ScriptVisible]
    public static TestMode ModeOf(int n) => (TestMode)n;

    [ScriptVisible]
    public static int Sum(List<int> values)
    {
        var sum = 0;
        foreach (var v in values) sum += v;
        return sum;
    }

    [ScriptVisible]
    public static string Join(Dictionary<string, int> map)
    {
        var keys = new List<string>();
        foreach (var (k, v) in map) keys.Add(k + "=" + v);
        // Neither a Lua table nor a dictionary promises an order, so the keys are sorted to give a
        // stable text.
        keys.Sort(StringComparer.Ordinal);
        return string.Join(",", keys);
    }

    [ScriptVisible]
    public static int Count(string[] items) => items.Length;

    /// <summary>
    /// Mixes a boolean, a list holding a vector and an int-keyed map, and an array, so one result
    /// tests nested conversion.
    /// </summary>
    [ScriptVisible]
    public static Dictionary<string, object?> Route() => new()
    {
        ["ret"] = true,
        ["ways"] = new List<object?> { new System.Numerics.Vector3(1, 2, 3), new Dictionary<int, string> { [7] = "seven" } },
        ["names"] = new[] { "a", "b" },
    };

    [ScriptVisible]
    public static string Kinds(System.Collections.IList items)
    {
        var kinds = new List<string>();
        // Names the .NET type each item became, so {1, 'a', 2.5, true} gives
        // Int32,String,Double,Boolean.
        foreach (var item in items) kinds.Add(item?.GetType().Name ?? "null");
        return string.Join(",", kinds);
    }

    [ScriptVisible]
    public static byte[] Reverse(byte[] data)
    {
        // Array.Reverse works in place, so a copy keeps the caller's array unchanged.
        var copy = (byte[])data.Clone();
        Array.Reverse(copy);
        return copy;
    }

    [ScriptVisible]
    public static void Fail(string message) => throw new InvalidOperationException(message);

    /// <summary>
    /// Not marked for scripts, which can read it only through Last.
    /// </summary>
    public static object? LastObject;

    [ScriptVisible]
    public static object? Last() => LastObject;

    [ScriptVisible]
    public static object? Echo(object? v) => v;

    [ScriptVisible]
    public static TestVoid? LastVoid;

    [ScriptVisible]
    public static void KeepVoid(TestVoid? f) => LastVoid = f;

    [ScriptVisible]
    public static void RunVoid(TestVoid f) => f();

    /// <summary>
    /// A negative count passes null instead of an array; otherwise item i is i * 10, so 2 gives {0,
    /// 10}.
    /// </summary>
    [ScriptVisible]
    public static void RunSpread(TestSpread f, int n)
    {
        if (n < 0)
        {
            f(null);
            return;
        }
        var values = new object?[n];
        for (var i = 0; i < n; i++) values[i] = i * 10;
        f(values);
    }

    [ScriptVisible]
    public static object? RunMap(TestMap f, object? v) => f(v);

    [ScriptVisible]
    public static void RunFloat3(TestFloat3 f) => f(1.5f, 2.5f, 3.5f);
}
