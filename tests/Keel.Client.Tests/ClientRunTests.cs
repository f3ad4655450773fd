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

    [DisplayFact]
    public void Screenshot_of_the_demo_scene_shows_sky_fogged_ground_and_shapes()
    {
        var path = Path.Combine(Path.GetTempPath(), $"keel-shot-{Guid.NewGuid():N}", "demo.png");
        try
        {
            var run = ClientProcess.Run(["--screenshot", path, "--frames", "10"]);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            Assert.True(File.Exists(path), $"No screenshot at {path}.");

            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var pixels = image.Data;
            (int R, int G, int B) At(int x, int y)
            {
                var i = (y * image.Width + x) * 3;
                return (pixels[i], pixels[i + 1], pixels[i + 2]);
            }

            Assert.Contains(pixels.Chunk(3), p => p[0] != pixels[0] || p[1] != pixels[1] || p[2] != pixels[2]);
            // The pale blue sky at the top, the lit ground at the bottom fading into the fog far away, the red cube at the lower left.
            var sky = At(640, 40);
            Assert.True(sky.B > sky.R + 30 && sky.B > 170, $"sky pixel {sky}");
            var ground = At(640, 680);
            Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground pixel {ground}");
            var farGround = At(640, 160);
            Assert.True(farGround.B > ground.B + 40, $"far ground pixel {farGround} is not fogged");
            var cube = At(300, 540);
            Assert.True(cube.R > 2 * cube.G && cube.R > 2 * cube.B, $"cube pixel {cube}");
        }
        finally
        {
            // A client that failed early made no folder; its own failure is the one to see.
            if (Directory.Exists(Path.GetDirectoryName(path))) Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }
}
