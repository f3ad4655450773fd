/*
 * Checks how CLuaControl uses its index to split one merged block of bytes back into two scripts,
 * and how that index is found, validated and saved. An index entry maps the merged name to three
 * values: the script with the longer or equal part, the length of the shorter part, and the script
 * with the shorter part. Tests put an index into the script folder first and then ask for a name,
 * which makes CLuaControl load it.
 */
using System.Text;
using Keel.Host.Script;

namespace Keel.Host.Tests.Script;

public sealed class CLuaControlTests : IDisposable
{
    private readonly Keel.Host.Session.HostSession _session = new();
    private readonly ScriptFolder _scripts = new();

    public void Dispose() => _scripts.Dispose();

    private void WriteIndex(string json) => _scripts.WriteScript(CLuaControl.depend_n, json);

    [Fact]
    public void MergedPairSplitsIntoItsTwoScripts()
    {
        WriteIndex("""{ "ui.main": ["ui.main_b", 3, "ui.main_a"] }""");
        // With length 3 the first six bytes are three pairs. Positions 0, 2, 4 give "abc" to the
        // script named last; positions 1, 3, 5 give "ABC" to the one named first, which also takes
        // the tail "DE".
        var merged = Encoding.ASCII.GetBytes("aAbBcCDE");
        Assert.Equal("abc", Encoding.ASCII.GetString(CLuaControl.GetByte(merged, "ui.main_a", "ui.main")));
        Assert.Equal("ABCDE", Encoding.ASCII.GetString(CLuaControl.GetByte(merged, "ui.main_b", "ui.main")));
        Assert.Equal("ui.main", CLuaControl.GetPath("ui.main_b"));
        Assert.Equal("other.script", CLuaControl.GetPath("other.script"));
        Assert.True(CLuaControl.IsExist("ui.main"));
        Assert.Equal(new[] { "ui.main_b", "3", "ui.main_a" }, CLuaControl.GetValue("ui.main"));
    }

    [Fact]
    public void EqualLengthsMergeWithoutTailAndShortDataIsAnError()
    {
        WriteIndex("""{ "p": ["p_b", 2, "p_a"] }""");
        Assert.Equal("yz", Encoding.ASCII.GetString(CLuaControl.GetByte(Encoding.ASCII.GetBytes("wyxz"), "p_b", "p")));
        // Clear must lead to the index being read again: without an entry for "p" the three bytes
        // would come back unchanged. With it, length 2 needs at least four bytes, so three are an
        // error.
        CLuaControl.Clear();
        Assert.Throws<InvalidDataException>(() => CLuaControl.GetByte(new byte[3], "p_a", "p"));
    }

    [Fact]
    public void UnknownResourceGivesTheDataUnchanged()
    {
        WriteIndex("{}");
        var data = new byte[] { 1, 2, 3 };
        Assert.Same(data, CLuaControl.GetByte(data, "x", "x"));
    }

    [Fact]
    public void IndexFallsBackToTheScrambledBuiltInCopy()
    {
        var text = Encoding.UTF8.GetBytes("""{ "a": ["a_b", 1, "a_a"] }""");
        // No index is written to the folder, so the lookup has to reach the built-in resource and
        // undo its scrambling.
        _scripts.AddBuiltIn("LuaScript/lua_control", ScrambledText.Scramble(text, 0x5A));
        Assert.True(CLuaControl.IsExist("a"));
    }

    /// <summary>
    /// The cases are a root that is not an object, an entry with two values instead of three, and a
    /// script "x" claimed by two merged names.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("""{ "a": ["x", 1] }""")]
    [InlineData("""{ "a": ["x", 1, "y"], "b": ["x", 2, "z"] }""")]
    public void BadIndexIsAnError(string json)
    {
        WriteIndex(json);
        Assert.Throws<InvalidDataException>(() => CLuaControl.initData());
    }

    [Fact]
    public void ToolCollectsAndSavesTheIndex()
    {
        CLuaControl.Delete();
        CLuaControl.AddData("ui.main.txt", "ui.main_b.txt", 3, "ui.main_a");
        // Without its ".txt" the earlier name is the same key, so the first entry stays and this
        // one is dropped.
        CLuaControl.AddData("ui.main", "ignored", 1, "ignored");
        CLuaControl.Save();
        var saved = File.ReadAllBytes(ScriptSources.ApplicationDataFolder + "/GameScript/LuaScript/lua_control.txt");
        // 0xEF is the first byte of a UTF-8 byte order mark, which the saved file must not have.
        Assert.NotEqual(0xEF, saved[0]);
        File.Copy(ScriptSources.ApplicationDataFolder + "/Resources/LuaScript/lua_control.txt", ScriptSources.LuaFolder + CLuaControl.depend_n);
        CLuaControl.ClearData();
        Assert.Equal(new[] { "ui.main_b", "3", "ui.main_a" }, CLuaControl.GetValue("ui.main"));
    }
}
