using StbImageSharp;

namespace Keel.Client.Tests;

public class ClientRunTests
{
    [Fact]
    public void Headless_run_of_600_frames_exits_cleanly()
    {
        var run = ClientProcess.Run(["--headless", "--frames", "600"]);
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("600 frames", run.Output);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void Without_a_display_the_client_explains_instead_of_crashing(string? display)
    {
        var run = ClientProcess.Run([], new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("xvfb-run", run.Error);
        Assert.Contains("--headless", run.Error);
    }

    /// <summary>
    /// The world the scripts build from the bundles: the warm sky, the ground, the hero in player blue
    /// and the gold hit effect. A headless first run patches the persistent folder, so that the window
    /// run reaches the world in a few frames whatever the machine's load.
    /// </summary>
    [DisplayFact]
    public void Screenshot_shows_the_world_the_scripts_built_from_bundles()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"keel-shot-{Guid.NewGuid():N}");
        var persistent = Path.Combine(folder, "persistent");
        var path = Path.Combine(folder, "world.png");
        try
        {
            var patch = ClientProcess.Run(["--headless", "--quit-on-start", "--fps", "60", "--persistent", persistent]);
            Assert.True(patch.ExitCode == 0, $"exit {patch.ExitCode}: {patch.Error}");
            Assert.Contains("Started the scripts at version 1.12.0", patch.Error);

            var run = ClientProcess.Run(["--screenshot", path, "--frames", "120", "--persistent", persistent]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            Assert.True(File.Exists(path), $"No screenshot at {path}.");
            // The bundle path of both starts: the manifest, the loads of the scripts, the scripts themselves.
            foreach (var failure in new[] { "main manifest", "load asset fail", "world.Enter", "LuaScriptException", "was not found", "The update stopped" })
            {
                Assert.DoesNotContain(failure, patch.Error);
                Assert.DoesNotContain(failure, run.Error);
            }

            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var pixels = image.Data;
            (int R, int G, int B) At(int x, int y)
            {
                var i = (y * image.Width + x) * 3;
                return (pixels[i], pixels[i + 1], pixels[i + 2]);
            }
            bool Any(int left, int top, int right, int bottom, Func<(int R, int G, int B), bool> test)
            {
                for (var y = top; y < bottom; y += 2)
                for (var x = left; x < right; x += 2)
                    if (test(At(x, y))) return true;
                return false;
            }

            var sky = At(640, 30);
            Assert.True(sky.R > sky.B + 30 && sky.R > 200, $"sky pixel {sky} is not a warm sky");
            var ground = At(640, 660);
            Assert.True(ground.G > ground.R && ground.G > ground.B + 40, $"ground pixel {ground} is not grass");
            Assert.True(Any(590, 340, 700, 440, static p => p.B > p.R + 80 && p.B > p.G + 40), "no player-blue hero in the middle of the screen");
            Assert.True(Any(470, 220, 640, 380, static p => p.R > 220 && p.G > 100 && p.B < 120), "no gold hit effect beside the hero");
        }
        finally
        {
            // A client that failed early made no folder; its own failure is the one to see.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
