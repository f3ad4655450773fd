namespace Keel.Client.Tests;

public class ClientOptionsTests
{
    [Fact]
    public void A_screenshot_runs_five_frames_unless_told_and_frames_are_kept()
    {
        var shot = ClientOptions.Parse(["--screenshot", "a.png"], out _)!;
        Assert.Equal(("a.png", 5, false), (shot.ScreenshotPath, shot.Frames, shot.Headless));

        var headless = ClientOptions.Parse(["--headless", "--frames", "600"], out _)!;
        Assert.Equal((null, 600, true), (headless.ScreenshotPath, headless.Frames, headless.Headless));

        var window = ClientOptions.Parse([], out _)!;
        Assert.Null(window.Frames);
    }

    [Fact]
    public void The_update_options_are_read()
    {
        var options = ClientOptions.Parse(["--headless", "--persistent", "p", "--services", "8080", "--fps", "60", "--quit-on-start"], out _)!;
        Assert.Equal(("p", 8080, 60, true), (options.PersistentPath, options.ServicesPort, options.FramesPerSecond, options.QuitOnStart));
        Assert.Equal(0, ClientOptions.Parse(["--fps", "0"], out _)!.FramesPerSecond);
        Assert.Null(ClientOptions.Parse([], out _)!.FramesPerSecond);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--fullscreen")]
    [InlineData("--persistent")]
    [InlineData("--services", "70000")]
    [InlineData("--services", "port")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(ClientOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
