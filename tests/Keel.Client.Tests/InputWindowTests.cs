using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Keel.DevServer.Game;

namespace Keel.Client.Tests;

/// <summary>
/// The sample world driven through the X server as a player drives it: quick clicks (xdotool
/// "click": press and release back to back, inside one input poll) on "enter" and on a skill
/// button, a drag on the joystick, and a tap on the ground.
/// </summary>
public sealed partial class InputWindowTests
{
    // The window fills the 1280 × 720 screen; design pixels are screen pixels from the centre.
    private const int EnterX = 640, EnterY = 360 + 210;
    private const int SkillX = 640 + 470, SkillY = 360 + 280;
    private const int JoyX = 200, JoyY = 560;
    private const int GroundX = 900, GroundY = 330;

    [DisplayFact]
    public void Quick_clicks_reach_their_handlers_once_the_joystick_moves_the_player_and_a_tap_walks_it_there()
    {
        // The dev world without its villagers and monsters: villagers stroll about the square where the
        // player comes in, and the skill click starts a fight with a monster in reach, so where they stood
        // would decide whether the joystick's run and the tap's walk get through.
        using var server = new GameServer();
        using var world = new GameWorld(server, new GameWorldOptions { Residents = 0, Monsters = 0 });
        using var client = new DrivenClient("input", arguments: ["--game", server.Port.ToString(CultureInfo.InvariantCulture)]);
        var (screen, output, folder) = (client.Screen, client.Output, client.Folder);
        Assert.True(screen.Tool("xdotool", "mousemove", $"{EnterX}", $"{EnterY}", "click", "1"), "xdotool failed");
        client.ConfirmRole();
        Assert.True(output.WaitFor("skillbar: the bar is up", TimeSpan.FromSeconds(30)), "the quick click on enter did not reach the scripts:\n" + output.Text);
        Assert.Equal(1, output.Count("enter: account"));
        Thread.Sleep(TimeSpan.FromSeconds(2));

        screen.Tool("xdotool", "mousemove", $"{SkillX}", $"{SkillY}", "click", "1");
        Assert.True(output.WaitFor("skillbar: cast 1", TimeSpan.FromSeconds(10)), "the quick click on the skill button was lost:\n" + output.Text);
        Thread.Sleep(500);
        Assert.Equal(1, output.Count("skillbar: cast"));

        var before = Shot(screen, folder, "before.png");
        screen.Tool("xdotool", "mousemove", $"{JoyX}", $"{JoyY}", "mousedown", "1");
        for (var i = 1; i <= 6; i++)
        {
            Thread.Sleep(60);
            screen.Tool("xdotool", "mousemove", $"{JoyX}", $"{JoyY - 15 * i}");
        }
        Thread.Sleep(1500);
        var held = Shot(screen, folder, "held.png");
        screen.Tool("xdotool", "mouseup", "1");
        Assert.True(output.WaitFor("joystick: stopped at", TimeSpan.FromSeconds(10)), "the joystick did not move the player:\n" + output.Text);
        var stopped = Place(output.Text, "joystick: stopped at");
        Assert.True(stopped.Length() > 1f, $"the player stopped at {stopped}");

        // The knob sits under the finger, and the world behind the player scrolled by.
        var knob = held.At(JoyX, JoyY - 90);
        Assert.True(knob.B > knob.R + 60, $"knob pixel {knob}");
        Assert.True(Changed(before, held) > 0.2f, $"only {Changed(before, held):P0} of the world changed while the joystick was held");

        screen.Tool("xdotool", "mousemove", $"{GroundX}", $"{GroundY}", "click", "1");
        Assert.True(output.WaitFor("input: arrived at", TimeSpan.FromSeconds(15)), "the tap on the ground did not walk the player there:\n" + output.Text);
        var target = Place(output.Text, "input: walking to");
        var arrived = Place(output.Text, "input: arrived at");
        Assert.True(Vector2.Distance(target, arrived) < 0.6f && Vector2.Distance(stopped, target) > 1f, $"walked from {stopped} to {arrived} for {target}");
        Assert.DoesNotContain("Can not find the lua function", output.Text);
    }

    /// <summary>The x, z of the last log line with the prefix.</summary>
    private static Vector2 Place(string log, string prefix)
    {
        var matches = PlacePattern().Matches(log);
        for (var i = matches.Count - 1; i >= 0; i--)
            if (matches[i].Groups[1].Value == prefix)
                return new Vector2(float.Parse(matches[i].Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(matches[i].Groups[3].Value, CultureInfo.InvariantCulture));
        throw new InvalidOperationException($"no \"{prefix}\" line");
    }

    [GeneratedRegex(@"((?:joystick: stopped at)|(?:input: walking to)|(?:input: arrived at)) (-?[0-9.]+), (-?[0-9.]+)")]
    private static partial Regex PlacePattern();

    private static ScreenPicture Shot(PrivateScreen screen, string folder, string name) => ScreenPicture.Take(screen, Path.Combine(folder, name));

    /// <summary>The share of pixels in the world above the UI rows that changed clearly between two pictures.</summary>
    private static float Changed(ScreenPicture a, ScreenPicture b)
    {
        var (changed, total) = (0, 0);
        for (var y = 60; y < 460; y += 4)
            for (var x = 0; x < 1280; x += 4)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                total++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) changed++;
            }
        return (float)changed / total;
    }
}
