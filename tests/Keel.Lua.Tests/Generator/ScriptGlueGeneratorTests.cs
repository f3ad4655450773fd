using System.Collections.Immutable;
using Keel.Engine;
using Keel.Lua.Generator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Keel.Lua.Tests.Generator;

public sealed class ScriptGlueGeneratorTests
{
    private static (ImmutableArray<Diagnostic> Diagnostics, string[] Sources) Run(string source)
    {
        var references = new[]
        {
            MetadataReference.CreateFromFile(typeof(object).Assembly.Location),
            MetadataReference.CreateFromFile(typeof(ScriptVisibleAttribute).Assembly.Location),
            MetadataReference.CreateFromFile(typeof(LuaHost).Assembly.Location),
            MetadataReference.CreateFromFile(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "System.Runtime.dll")),
        };
        var compilation = CSharpCompilation.Create("Probe", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        var driver = CSharpGeneratorDriver.Create(new ScriptGlueGenerator()).RunGenerators(compilation);
        var result = driver.GetRunResult();
        return (result.Diagnostics, result.GeneratedTrees.Select(t => t.ToString()).ToArray());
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
        Assert.Contains(sources, s => s.Contains("ModuleInitializer") && s.Contains("Glue_Shop.Describe();"));
    }
}
