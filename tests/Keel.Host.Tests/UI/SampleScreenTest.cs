using Keel.Engine;

namespace Keel.Host.Tests.UI;

/// <summary>A sample game screen run from its own shipped scripts on the real views, with keys and touches of the test's own.</summary>
public abstract class SampleScreenTest : ViewTest
{
    protected readonly HeadlessInputDevice Device = new();

    /// <param name="scripts">Paths below content/LuaScript/game, written where the scripts require them.</param>
    protected SampleScreenTest(params string[] scripts)
    {
        Game.Input.Device = Device;
        var game = Path.Combine(Path.GetDirectoryName(ContentAssets())!, "LuaScript", "game");
        foreach (var name in scripts) Scripts.WriteScript("game/" + name, File.ReadAllText(Path.Combine(game, name)));
    }

    protected object? Run(string chunk) => Lua.Lua!.DoString(chunk);

    protected void Frames(int count)
    {
        for (var i = 0; i < count; i++) Game.Step(0.02f);
    }

    /// <summary>A key pressed for one frame and let go the next.</summary>
    protected void Tap(KeyCode key)
    {
        Device.Press(key);
        Frames(1);
        Device.Release(key);
        Frames(2);
    }
}
