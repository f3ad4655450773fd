/*
 * Runs the built client as a child process and judges it by its exit code and its output and error
 * text.
 */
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
        // Null removes DISPLAY from the child's environment; ":987" leaves it set but expects no X
        // server there.
        var run = ClientProcess.Run([], new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(3, run.ExitCode);
        Assert.Contains("xvfb-run", run.Error);
        Assert.Contains("--headless", run.Error);
    }
}
