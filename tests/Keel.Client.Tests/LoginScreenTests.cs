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
        using var client = new DrivenClient("enter");
        var (screen, output) = (client.Screen, client.Output);
        Assert.True(screen.Tool("xdotool", "mousemove", EnterX.ToString(), EnterY.ToString()), "xdotool failed");
        screen.Tool("xdotool", "mousedown", "1");
        Thread.Sleep(150);
        screen.Tool("xdotool", "mouseup", "1");
        client.ConfirmRole();
        Assert.Contains("enter: account", output.Text);
        Assert.DoesNotContain("Can not find the lua function", output.Text);
    }
}
