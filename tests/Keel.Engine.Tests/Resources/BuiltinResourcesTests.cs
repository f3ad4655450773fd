/*
 * Checks that texts, bytes and object templates load from a Resources folder by a relative path
 * without extension. The constructor fills a fresh temporary folder and points the engine's data
 * path at it, and xUnit creates a new instance per test, so no test sees another's files or cached
 * templates. Calls go both through the static Resources class and through the engine's own
 * instance, and both must reach the same cache.
 */
namespace Keel.Engine.Tests.Resources;

public class BuiltinResourcesTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly TempFolder _folder = new();

    public BuiltinResourcesTests()
    {
        Log.EchoToConsole = false;
        _engine.App.DataPath = _folder.Path;
        Directory.CreateDirectory(_folder.File("Resources/txt"));
        Directory.CreateDirectory(_folder.File("Resources/LuaScript/ui"));
        File.WriteAllText(_folder.File("Resources/txt/data_game.txt"), "{\"bigVersion\":\"1\"}");
        File.WriteAllBytes(_folder.File("Resources/LuaScript/lua_control.bytes"), [7, 0, 255, 13]);
        // The text starts with a byte order mark, which the load must strip: the expected string
        // begins at "return".
        File.WriteAllText(_folder.File("Resources/LuaScript/ui/main.lua"), "\uFEFFreturn 1 -- 中文");
        // Without its last extension this name is "main.lua", so a request for "main" must not
        // pick it up.
        File.WriteAllText(_folder.File("Resources/LuaScript/ui/main.lua.txt"), "not this one");
        File.WriteAllText(_folder.File("Resources/ui_trans.json"), "{ \"name\": \"ui_trans\", \"children\": [ { \"name\": \"trans_txt1\" } ] }");
        File.WriteAllText(_folder.File("Resources/ui_trans.txt"), "notes");
        // Lies one level above Resources, where "../secret" would lead if the path were followed.
        File.WriteAllText(_folder.File("secret.txt"), "outside");
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Texts_and_bytes_load_by_path_without_extension()
    {
        Assert.Equal("{\"bigVersion\":\"1\"}", Keel.Engine.Resources.LoadText("txt/data_game"));
        Assert.Equal([7, 0, 255, 13], Keel.Engine.Resources.LoadBytes("LuaScript/lua_control"));
        Assert.Equal("return 1 -- 中文", Keel.Engine.Resources.LoadText("LuaScript/ui/main"));
        // Files that differ only by extension: the first in ordinal order is the text.
        Assert.StartsWith("{ \"name\"", Keel.Engine.Resources.LoadText("ui_trans"));
    }

    [Fact]
    public void A_template_loads_once_and_instances_into_the_scene()
    {
        var template = Keel.Engine.Resources.LoadTemplate("ui_trans")!;
        Assert.Same(template, _engine.Resources.LoadTemplate("ui_trans"));
        Assert.True(template.IsTemplate);
        // A template stays out of the scene, so a search by name finds nothing until an instance
        // is made.
        Assert.Null(GameObject.Find("ui_trans"));

        var live = EngineObject.Instantiate(template);
        Assert.Same(live, GameObject.Find("ui_trans"));
        Assert.NotNull(live.Transform.Find("trans_txt1"));

        _engine.Resources.UnloadTemplates();
        // Unloading empties the cache, so the same path now builds a new object.
        Assert.NotSame(template, _engine.Resources.LoadTemplate("ui_trans"));
    }

    [Theory]
    [InlineData("txt/missing")]
    [InlineData("../secret")]
    [InlineData("txt/../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("txt/*")]
    [InlineData("")]
    [InlineData("txt/data_game.txt")]
    public void Missing_or_escaping_paths_load_nothing(string path)
    {
        using var log = new LogCapture();
        Assert.Null(_engine.Resources.LoadText(path));
        Assert.Null(_engine.Resources.LoadBytes(path));
        Assert.Null(_engine.Resources.LoadTemplate(path));
        // Each of the three loads reports its failure once and returns null instead of throwing.
        Assert.Equal(3, log.Count(LogKind.Error));
    }

    [Fact]
    public void A_template_load_ignores_files_of_other_extensions()
    {
        // The content is a valid template, so only the .txt extension can make the load return
        // null.
        File.WriteAllText(_folder.File("Resources/txt/only_text.txt"), "{ \"name\": \"x\" }");
        Assert.Null(_engine.Resources.LoadTemplate("txt/only_text"));
    }
}
