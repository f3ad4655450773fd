using System.Diagnostics;
using StbImageSharp;

namespace Keel.Client.Tests;

/// <summary>
/// The client as a new user starts it: the sample scripts' login screen comes up over the login
/// picture, and "enter", clicked with real X input (xdotool, press and release 150 ms apart), takes
/// the player into the world.
/// </summary>
public sealed class LoginScreenTests
{
    // The window opens at the screen's top left on a 1280 × 720 virtual screen; the button sits 210 design pixels below the centre.
    private const int EnterX = 640, EnterY = 360 + 210;

    [DisplayFact]
    public void The_login_screen_shows_an_account_field_a_server_and_the_enter_button()
    {
        var folder = Directory.CreateTempSubdirectory("keel-login-").FullName;
        try
        {
            var path = Path.Combine(folder, "login.png");
            using var screen = new PrivateScreen();
            var run = ClientProcess.Run(["--screenshot", path, "--frames", "700", "--persistent", Path.Combine(folder, "persistent")],
                new Dictionary<string, string?> { ["DISPLAY"] = screen.Display });
            Assert.True(run.ExitCode == 0, run.Error);
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
            (int R, int G, int B) At(int x, int y)
            {
                var i = (y * image.Width + x) * 3;
                return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            }

            var button = At(EnterX - 100, EnterY);
            Assert.True(button.B > button.R + 40, $"enter button pixel {button}");
            var frame = At(640, 520);
            Assert.True(frame.R < 60 && frame.G < 60 && frame.B < 70, $"panel pixel {frame}");
            var field = At(760, 360 - 70);
            Assert.True(field.R < 40 && field.B < 40, $"account field pixel {field}");
            var server = At(560, 388);
            Assert.True(server.B > server.R + 20, $"chosen server pixel {server}");
            var hills = At(60, 700);
            Assert.True(hills.G > hills.R && hills.G > hills.B, $"login picture pixel {hills}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [DisplayFact]
    public void Clicking_enter_leaves_the_login_screen_for_the_world()
    {
        var folder = Directory.CreateTempSubdirectory("keel-enter-").FullName;
        using var screen = new PrivateScreen();
        using var client = ClientProcess.Start(["--frames", "100000", "--persistent", Path.Combine(folder, "persistent")], new Dictionary<string, string?> { ["DISPLAY"] = screen.Display });
        var output = new OutputLines(client);
        try
        {
            Assert.True(output.WaitFor("login: the screen is up", TimeSpan.FromSeconds(90)), "the scripts did not start:\n" + output.Text);
            // The server list arrives from the web services shortly after the screen is up.
            Thread.Sleep(TimeSpan.FromSeconds(3));
            Assert.True(screen.Tool("xdotool", "mousemove", EnterX.ToString(), EnterY.ToString()), "xdotool failed");
            screen.Tool("xdotool", "mousedown", "1");
            Thread.Sleep(150);
            screen.Tool("xdotool", "mouseup", "1");
            Assert.True(output.WaitFor("login: entered the world", TimeSpan.FromSeconds(30)), "enter did not reach the scripts:\n" + output.Text);
            Assert.Contains("enter: account", output.Text);
            Assert.DoesNotContain("Can not find the lua function", output.Text);
        }
        finally
        {
            client.Kill(entireProcessTree: true);
            client.WaitForExit();
            Directory.Delete(folder, recursive: true);
        }
    }

    [SoundFact]
    public void The_login_screen_is_heard_and_a_silent_sink_stays_silent()
    {
        var folder = Directory.CreateTempSubdirectory("keel-heard-").FullName;
        using var screen = new PrivateScreen();
        using var sink = new PrivateSink();
        Assert.True(sink.RecordLoudness(TimeSpan.FromSeconds(0.5)) < 1e-4, "a sink nobody plays into is silent");
        using var client = ClientProcess.Start(["--frames", "100000", "--persistent", Path.Combine(folder, "persistent")],
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["PULSE_SINK"] = sink.Name });
        var output = new OutputLines(client);
        try
        {
            Assert.True(output.WaitFor("login: the screen is up", TimeSpan.FromSeconds(90)), "the scripts did not start:\n" + output.Text);
            // The login theme comes from its bundle a moment after the screen; it is levelled near -20 dB.
            Thread.Sleep(TimeSpan.FromSeconds(1));
            var loudness = sink.RecordLoudness(TimeSpan.FromSeconds(3));
            Assert.True(loudness > 0.01, $"the login screen is silent (loudness {loudness:0.00000}):\n" + output.Text);
        }
        finally
        {
            client.Kill(entireProcessTree: true);
            client.WaitForExit();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The client's output as it comes, for waiting on a line.</summary>
    private sealed class OutputLines
    {
        private readonly System.Text.StringBuilder _text = new();

        public OutputLines(Process process)
        {
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Text
        {
            get
            {
                lock (_text) return _text.ToString();
            }
        }

        public bool WaitFor(string fragment, TimeSpan limit)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < limit)
            {
                if (Text.Contains(fragment, StringComparison.Ordinal)) return true;
                Thread.Sleep(100);
            }
            return false;
        }

        private void Add(string? line)
        {
            if (line is null) return;
            lock (_text) _text.AppendLine(line);
        }
    }
}
