namespace Keel.Client.Tests;

/// <summary>The client as a new user starts it is heard: its login theme plays into a null sink of the test's own.</summary>
public sealed class LoginSoundTests
{
    [SoundFact]
    public void The_login_screen_is_heard_and_a_silent_sink_stays_silent()
    {
        using var sink = new PrivateSink();
        Assert.True(sink.RecordLoudness(TimeSpan.FromSeconds(0.5)) < 1e-4, "a sink nobody plays into is silent");

        // Up to the login screen and a few seconds on it: the theme comes from its bundle a moment after the screen.
        using var client = new DrivenClient("heard", new Dictionary<string, string?> { ["PULSE_SINK"] = sink.Name });
        var loudness = sink.RecordLoudness(TimeSpan.FromSeconds(3));

        // The theme is levelled near -20 dB (0.1); silence reads below 0.0001.
        Assert.True(loudness > 0.01, $"the login screen is silent (loudness {loudness:0.00000}):\n" + client.Output.Text);
    }
}
