/*
 * Checks how ClientOptions.Parse turns command-line arguments into options. Accepted lines are
 * checked property by property; refused ones must return null and give an error text through the
 * out parameter. The tests call Parse directly with literal arguments, so no client process,
 * window or server is started.
 */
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
        // Zero is an accepted rate and stays distinct from null, which means the option was not
        // given.
        Assert.Equal(0, ClientOptions.Parse(["--fps", "0"], out _)!.FramesPerSecond);
        Assert.Null(ClientOptions.Parse([], out _)!.FramesPerSecond);

        var bots = ClientOptions.Parse(["--headless", "--bots", "200", "--game", "7100"], out _)!;
        Assert.Equal((200, 7100), (bots.Bots, bots.GamePort));
    }

    /// <summary>
    /// The rows cover missing values, unparsable or out-of-range numbers (70000 is above the
    /// highest port, 65535), unknown options and clashing ones. In "--screenshot", "--headless" the
    /// second word is not taken as the file name. "--bots", "3" comes without the --headless that
    /// the accepted line above has.
    /// </summary>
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
    [InlineData("--bots", "3")]
    [InlineData("--headless", "--bots", "0")]
    [InlineData("--game", "70000")]
    public void Bad_command_lines_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(ClientOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void Cdn_faults_are_taken_when_they_parse_and_refused_with_the_reason_otherwise()
    {
        var options = ClientOptions.Parse(["--cdn-fault", "keel/huoqu11.zip=refuse:5", "--cdn-fault", "=damaged:100"], out _)!;
        Assert.Equal(["keel/huoqu11.zip=refuse:5", "=damaged:100"], options.CdnFaults);
        // In turn: no '=' and fault at all, an unknown fault kind, and a known kind without its
        // number.
        foreach (var bad in new[] { "keel/a.zip", "keel/a.zip=flood:1", "keel/a.zip=refuse" })
        {
            Assert.Null(ClientOptions.Parse(["--cdn-fault", bad], out var error));
            Assert.StartsWith("--cdn-fault", error, StringComparison.Ordinal);
        }
        Assert.Null(ClientOptions.Parse(["--cdn-fault"], out _));
    }
}
