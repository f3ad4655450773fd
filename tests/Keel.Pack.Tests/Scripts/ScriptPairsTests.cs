/*
 * Writes a handful of Lua scripts, packs them with ScriptPairs and reads them back the way the
 * host does. The constructor points ScriptSources.BuiltInText at the packed files, the index in
 * CLuaControl.dependData says which scripts each file holds, and GetByte cuts a script out of a
 * pair. The reader's state is static, so it is cleared before and after each test.
 */
using System.Text;
using Keel.Host.Script;
using Keel.Pack.Scripts;

namespace Keel.Pack.Tests.Scripts;

/// <summary>Merged script pairs read back through the script store's own index reader and splitter.</summary>
public sealed class ScriptPairsTests : IDisposable
{
    private readonly PackFolder _folder = new();

    public ScriptPairsTests()
    {
        _folder.Write("src/main.lua", "function main() end");
        _folder.Write("src/ui/login.lua", "-- login view\nreturn {}");
        _folder.Write("src/ui/bag.lua", "return { slots = 40 }");
        // An empty script and, below, one with text outside ASCII: lengths counted in characters
        // instead of bytes would cut the second in the wrong place.
        _folder.Write("src/net/handler.lua", "");
        _folder.Write("src/battle/skill.lua", "local skill = {}\nreturn skill\n-- 中文注释");
        _ = new Keel.Host.Session.HostSession();
        // Answers null for a file that was not packed, and otherwise the raw packed bytes.
        ScriptSources.BuiltInText = path =>
        {
            var file = Path.Combine(_folder.Root, "res", path.Replace('/', Path.DirectorySeparatorChar) + ScriptPairs.ResourceExtension);
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        };
        CLuaControl.ClearData();
    }

    private string Source => Path.Combine(_folder.Root, "src");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_script_comes_back_unchanged_through_the_index_and_the_splitter(bool isRelease)
    {
        ScriptPairs.Build(Source, Path.Combine(_folder.Root, "res"), isRelease, 0x37);

        var unpacked = new Dictionary<string, byte[]>();
        foreach (var (key, value) in CLuaControl.dependData)
        {
            var data = ScriptSources.ReadBuiltIn("LuaScript/" + key.Replace('.', '/'))!;
            // Outside release each file holds one script, stored under its own name and readable
            // as it is.
            if (!isRelease)
            {
                unpacked[key] = data;
                continue;
            }
            // A release file holds two scripts. Elements 0 and 2 of the index entry are their
            // names, and element 1 is a number that may not exceed the length of the script named
            // first.
            unpacked[value[2]] = CLuaControl.GetByte(data, value[2], key);
            unpacked[value[0]] = CLuaControl.GetByte(data, value[0], key);
            Assert.True(int.Parse(value[1]) <= unpacked[value[0]].Length);
        }
        foreach (var (name, bytes) in ScriptPairs.ReadScripts(Source)) Assert.Equal(bytes, unpacked[name]);
        // Five scripts: release builds pad the odd one out with an empty module.
        Assert.Equal(isRelease ? 3 : 5, CLuaControl.dependData.Count);
        if (isRelease) Assert.Empty(unpacked[ScriptPairs.Padding]);
        // Looks a script up by its own name, which must lead to the right entry whether or not it
        // is the key of a pair.
        Assert.Contains("ui.bag", CLuaControl.GetValue(CLuaControl.GetPath("ui.bag"))!);
    }

    [Fact]
    public void A_key_that_would_read_as_plain_text_is_refused()
    {
        // The key is a single byte, and an opening brace is among the values Build rejects. The
        // other test's 0x37 is accepted.
        Assert.Throws<ArgumentException>(() => ScriptPairs.Build(Source, Path.Combine(_folder.Root, "res"), true, (byte)'{'));
    }

    public void Dispose()
    {
        ScriptSources.BuiltInText = null;
        CLuaControl.ClearData();
        _folder.Dispose();
    }
}
