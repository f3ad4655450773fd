namespace Keel.Client.Tests;

/// <summary>
/// The sample world as a player first sees it, in the window: a click on "enter", Return on the
/// role carousel, a skill key, and the picture while its number floats and the joystick is held:
/// the crowd of the village with their head plates, the joystick, the minimap.
/// </summary>
public sealed class WorldShotTests
{
    // The window fills the 1280 × 720 screen; the player stands near its centre.
    private const int JoyX = 200, JoyY = 560;
    private static readonly (int X0, int Y0, int X1, int Y1) Minimap = (1047, 7, 1272, 253);
    private static readonly (int X0, int Y0, int X1, int Y1) SkillBar = (1055, 470, 1280, 720);

    // The fills of the plates' bars: green over friends, red over monsters.
    private static readonly (int R, int G, int B)[] BarFills = [(102, 214, 97), (233, 81, 76)];

    [DisplayFact]
    public void The_world_shows_a_crowd_under_plates_a_damage_number_the_joystick_and_the_minimap()
    {
        using var client = new DrivenClient("world");
        var (screen, output, folder) = (client.Screen, client.Output, client.Folder);
        screen.Tool("xdotool", "mousemove", "640", "570", "click", "1");
        client.ConfirmRole();
        // The camera's fly-in lands on the player after about four seconds.
        Thread.Sleep(TimeSpan.FromSeconds(6));

        // The camera lands behind the player facing the village square, where the villagers crowd.
        for (var look = 0; look < 10 && CountBars(ScreenPicture.Take(screen, Path.Combine(folder, "arrived.png"))) < 20; look++) Thread.Sleep(300);

        // Skill 1 strikes the nearest boar within reach, whose bites answer; with none near for a while,
        // skill 3 heals the player, and its number floats instead.
        const string Number = "heads: the first number of the player's fights floats over";
        for (var i = 0; i < 12 && !output.WaitFor(Number, TimeSpan.FromMilliseconds(800)); i++)
            screen.Tool("xdotool", "key", i < 8 ? "1" : "3");
        Assert.True(output.WaitFor(Number, TimeSpan.FromSeconds(20)), "no number floated in the player's fight:\n" + output.Text);
        Thread.Sleep(200);
        var combat = Path.Combine(folder, "combat.png");
        ScreenPicture.Take(screen, combat);

        // The joystick comes up under a finger that presses and starts to drag. Villagers stroll in front
        // of each other and a loaded machine draws late, so pictures are taken while it is held until one
        // shows the knob and twenty plates.
        var world = Path.Combine(folder, "world.png");
        var (picture, bars, knob) = (default(ScreenPicture)!, 0, (R: 0, G: 0, B: 0));
        for (var take = 0; take < 12 && !(bars >= 20 && KnobShows(knob)); take++)
        {
            // A press that a slow frame did not take as the joystick's is let go and made again.
            if (take % 4 == 0)
            {
                if (take > 0) screen.Tool("xdotool", "mouseup", "1");
                // Pulled towards the camera: the player backs away from the crowd and keeps it in sight.
                // The joystick takes a finger that moves after its press, so the moves are spread over frames.
                screen.Tool("xdotool", "mousemove", $"{JoyX}", $"{JoyY - 30}", "mousedown", "1");
                Thread.Sleep(300);
                screen.Tool("xdotool", "mousemove", $"{JoyX}", $"{JoyY - 15}");
                Thread.Sleep(300);
                screen.Tool("xdotool", "mousemove", $"{JoyX}", $"{JoyY}");
            }
            Thread.Sleep(250);
            picture = ScreenPicture.Take(screen, world);
            (bars, knob) = (CountBars(picture), picture.At(JoyX, JoyY));
        }
        screen.Tool("xdotool", "mouseup", "1");
        if (Environment.GetEnvironmentVariable("KEEL_SHOTS") is { } keep)
        {
            File.Copy(world, Path.Combine(keep, "world.png"), overwrite: true);
            File.Copy(combat, Path.Combine(keep, "combat.png"), overwrite: true);
        }

        Assert.True(bars >= 20, $"{bars} plate bars in the picture");
        Assert.True(KnobShows(knob), $"joystick knob pixel {knob}");
        // The minimap's frame is dark at its four corners, and the map inside it is not.
        foreach (var (x, y) in new[] { (Minimap.X0 + 3, Minimap.Y0 + 5), (Minimap.X1 - 3, Minimap.Y0 + 5), (Minimap.X0 + 3, Minimap.Y1 - 5), (Minimap.X1 - 3, Minimap.Y1 - 5) })
        {
            var p = picture.At(x, y);
            Assert.True(p.R < 70 && p.G < 70 && p.B < 70, $"minimap corner ({x}, {y}) is {p}");
        }
        // Inside, the map from above: mostly lit ground, with darker trees and rocks on it.
        var (lit, all) = (0, 0);
        for (var y = Minimap.Y0 + 20; y < Minimap.Y1 - 40; y += 4)
            for (var x = Minimap.X0 + 20; x < Minimap.X1 - 20; x += 4, all++)
                if (picture.At(x, y) is var p && p.R + p.G + p.B > 200) lit++;
        Assert.True(lit * 2 > all, $"{lit} of {all} minimap pixels are lit ground");
        Assert.DoesNotContain("[Error]", output.Text);
    }

    private static bool KnobShows((int R, int G, int B) knob) => knob.B > knob.R + 60;

    /// <summary>
    /// Plate bars: rows of bar fill at least 12 pixels long (the fill's dividers bridged), stacked
    /// into one bar where they touch the rows above.
    /// </summary>
    private static int CountBars(ScreenPicture picture)
    {
        var bars = new List<(int X0, int X1, int LastY)>();
        for (var y = 0; y < picture.Height; y++)
        {
            var (start, gap) = (-1, 0);
            for (var x = 0; x <= picture.Width; x++)
            {
                var fill = x < picture.Width && !Inside(Minimap, x, y) && !Inside(SkillBar, x, y) && IsBarFill(picture.At(x, y));
                if (fill)
                {
                    if (start < 0) start = x;
                    gap = 0;
                    continue;
                }
                if (start < 0 || ++gap <= 3 && x < picture.Width) continue;
                var end = x - gap;
                if (end - start >= 12) Join(bars, start, end, y);
                (start, gap) = (-1, 0);
            }
        }
        return bars.Count;
    }

    private static void Join(List<(int X0, int X1, int LastY)> bars, int x0, int x1, int y)
    {
        for (var i = 0; i < bars.Count; i++)
        {
            var bar = bars[i];
            if (bar.LastY >= y - 2 && x0 <= bar.X1 && x1 >= bar.X0)
            {
                bars[i] = (Math.Min(bar.X0, x0), Math.Max(bar.X1, x1), y);
                return;
            }
        }
        bars.Add((x0, x1, y));
    }

    private static bool IsBarFill((int R, int G, int B) p)
    {
        foreach (var f in BarFills)
            if (Math.Abs(p.R - f.R) + Math.Abs(p.G - f.G) + Math.Abs(p.B - f.B) < 30) return true;
        return false;
    }

    private static bool Inside((int X0, int Y0, int X1, int Y1) box, int x, int y) => x >= box.X0 && x < box.X1 && y >= box.Y0 && y < box.Y1;
}
