/*
 * Tests the source generator that writes the Lua glue for marked classes. Run compiles a small
 * source in memory, runs the generator over it and returns the generator's diagnostics and
 * generated texts. Most tests look for pieces of text in the glue, with CallOf cutting out the
 * part for one method. Where the text alone is not enough, Compile builds the source and the glue
 * together and looks for compiler errors.
 */
using System.Collections.Immutable;
using Keel.Engine;
using Keel.Lua.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Keel.Lua.Tests.Generator;

public sealed class ScriptGlueGeneratorTests
{
    /// <summary>
    /// Only the generator's own diagnostics are returned. Errors in the probe source or in the
    /// generated code do not show here, so a test that cares about them must call Compile.
    /// </summary>
    private static (ImmutableArray<Diagnostic> Diagnostics, string[] Sources) Run(string source)
    {
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(source)], References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        var driver = CSharpGeneratorDriver.Create(new ScriptGlueGenerator()).RunGenerators(compilation);
        var result = driver.GetRunResult();
        return (result.Diagnostics, result.GeneratedTrees.Select(t => t.ToString()).ToArray());
    }

    /// <summary>
    /// The probe needs the core library and also the facade assemblies such as System.Runtime.dll,
    /// because the Keel assemblies refer to the basic types through them. Without these the marked
    /// types would not resolve.
    /// </summary>
    private static MetadataReference[] References()
    {
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        return
        [
            MetadataReference.CreateFromFile(typeof(object).Assembly.Location),
            MetadataReference.CreateFromFile(typeof(ScriptVisibleAttribute).Assembly.Location),
            MetadataReference.CreateFromFile(typeof(LuaHost).Assembly.Location),
            MetadataReference.CreateFromFile(typeof(KeraLua.Lua).Assembly.Location),
            MetadataReference.CreateFromFile(typeof(System.Numerics.Vector3).Assembly.Location),
            MetadataReference.CreateFromFile(Path.Combine(runtime, "System.Runtime.dll")),
            MetadataReference.CreateFromFile(Path.Combine(runtime, "System.Collections.dll")),
            MetadataReference.CreateFromFile(Path.Combine(runtime, "System.Numerics.Vectors.dll")),
        ];
    }

    [Fact]
    public void MemberOfATypeThatCannotCrossIsAnError()
    {
        var (diagnostics, _) = Run("""
            using Keel.Engine;
            public struct Point { public int X; }
            [ScriptVisible]
            public static class Geometry
            {
                [ScriptVisible] public static void Move(Point p) { }
                [ScriptVisible] public static void Bump(ref int n) { }
                [ScriptVisible] public static int Fine(int n) => n;
            }
            """);
        var errors = diagnostics.Where(d => d.Id == "KEEL001").Select(d => d.GetMessage()).ToArray();
        // Move fails for its struct parameter and Bump for its ref parameter, while Fine must add
        // no third error.
        Assert.Equal(2, errors.Length);
        Assert.Contains(errors, m => m.Contains("Geometry.Move(Point)") && m.Contains("values of type Point cannot cross to Lua"));
        Assert.Contains(errors, m => m.Contains("Geometry.Bump(ref int)") && m.Contains("passed by reference"));
    }

    [Fact]
    public void OnlyMarkedMembersGetGlueAndTheAssemblyAnnouncesIt()
    {
        var (diagnostics, sources) = Run("""
            using Keel.Engine;
            [ScriptVisible]
            public class Shop
            {
                [ScriptVisible] public int Buy(int id) => id;
                public int Secret() => 0;
            }
            """);
        Assert.Empty(diagnostics);
        var glue = Assert.Single(sources, s => s.Contains("class Glue_Shop"));
        Assert.Contains("\"Buy\", ScriptMemberKind.Method, &M_Buy, 2", glue);
        Assert.DoesNotContain("Secret", glue);
        // The module initializer calls Describe, so loading the assembly is enough to announce the
        // class.
        Assert.Contains(sources, s => s.Contains("ModuleInitializer") && s.Contains("Glue_Shop.Describe();"));
    }

    /// <summary>One parameter type of each conversion kind, as a script-visible method would declare it.</summary>
    public static TheoryData<string> ReferenceKinds => new()
    {
        "string", "byte[]", "object", "Shop", "System.Action", "System.Func<object, object>", "System.Collections.IList",
        "System.Collections.Generic.List<int>", "System.Collections.Generic.IList<string>", "int[]",
        "System.Collections.Generic.Dictionary<string, int>",
    };

    /// <summary>
    /// For reference types the question mark changes no runtime type, so both methods must get the
    /// same conversion code.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReferenceKinds))]
    public void A_nullable_reference_parameter_converts_like_its_plain_form(string type)
    {
        var (diagnostics, sources) = Run($$"""
            #nullable enable
            using Keel.Engine;
            [ScriptVisible]
            public class Shop
            {
                [ScriptVisible] public static void Plain({{type}} v) { }
                [ScriptVisible] public static void Maybe({{type}}? v) { }
            }
            """);
        Assert.Empty(diagnostics);
        var glue = Assert.Single(sources, s => s.Contains("class Glue_Shop"));
        var plain = CallOf(glue, "Plain");
        // Helper names are numbered in the order the methods are declared, so Plain gets 0 and
        // Maybe gets 1. Raising Plain's number makes the texts comparable; types that need no
        // helper pass through unchanged.
        Assert.Equal(plain.Replace("__List0", "__List1").Replace("__Map0", "__Map1").Replace("__Callback0", "__Callback1"), CallOf(glue, "Maybe"));
        Assert.DoesNotContain("default", plain);
    }

    /// <summary>
    /// Pairs each value type with the read expected in its glue: ulong and the enumeration are read
    /// as integers, and float as a number.
    /// </summary>
    public static TheoryData<string, string> ValueKinds => new()
    {
        { "bool", "LuaMarshal.CheckBoolean(L, 1)" },
        { "int", "LuaMarshal.CheckInteger(L, 1)" },
        { "ulong", "LuaMarshal.CheckInteger(L, 1)" },
        { "float", "LuaMarshal.CheckNumber(L, 1)" },
        { "Mode", "LuaMarshal.CheckInteger(L, 1)" },
        { "System.Numerics.Vector3", "LuaVectors.CheckVector3(L, 1)" },
    };

    [Theory]
    [MemberData(nameof(ValueKinds))]
    public void A_nullable_value_parameter_reads_nil_as_null_and_compiles(string type, string read)
    {
        // Maybe covers a nullable parameter and result, while the two Pick forms make the glue
        // choose an overload where one candidate takes a nullable value.
        var source = $$"""
            #nullable enable
            using Keel.Engine;
            public enum Mode { A, B }
            [ScriptVisible]
            public class Shop
            {
                [ScriptVisible] public static {{type}}? Maybe({{type}}? v) => v;
                [ScriptVisible] public static int Pick({{type}}? v, int n) => n;
                [ScriptVisible] public static int Pick(string s, int n) => n;
            }
            """;
        var (diagnostics, sources) = Run(source);
        Assert.Empty(diagnostics);
        var glue = Assert.Single(sources, s => s.Contains("class Glue_Shop"));
        // A nullable value type is a type of its own, so nil must be tested first and give its
        // default, which is null, before the plain read runs.
        Assert.Contains($"LuaMarshal.IsNil(L, 1) ? default(", CallOf(glue, "Maybe"));
        Assert.Contains(read, CallOf(glue, "Maybe"));
        Assert.Contains("lua_pushnil", glue);
        // Finding the right pieces of text does not prove that the glue is valid C#, so it is
        // compiled too. Warnings are allowed.
        Assert.DoesNotContain(Compile(source, sources), d => d.Severity == DiagnosticSeverity.Error);
    }

    /// <summary>The body of the glue function of a static method.</summary>
    private static string CallOf(string glue, string method)
    {
        var start = glue.IndexOf($"int SM_{method}(", StringComparison.Ordinal);
        Assert.True(start >= 0, $"no glue for {method}");
        // The text ends at the first "catch" after the start, so this relies on each glue function
        // having its body inside a try block.
        var end = glue.IndexOf("catch", start, StringComparison.Ordinal);
        // The method's own name is taken out, so that the glue of two methods can be compared as
        // text.
        return glue[start..end].Replace($"SM_{method}", "SM_").Replace($"Shop.{method}", "Shop.");
    }

    private static IEnumerable<Diagnostic> Compile(string source, string[] generated)
    {
        // The probe source goes in with the glue, since the glue refers to its types. The options
        // match those in Run, and unsafe code must be allowed because the glue takes function
        // addresses such as &M_Buy.
        var trees = generated.Select(g => CSharpSyntaxTree.ParseText(g)).Prepend(CSharpSyntaxTree.ParseText(source));
        var compilation = CSharpCompilation.Create("Probe", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        return compilation.GetDiagnostics();
    }
}
