namespace Keel.Client.Tests;

/// <summary>
/// The sample world as a player first sees it, in the window: a click on "enter", Return on the
/// role carousel, a click on the nearest boar, and the picture while a number floats over it and the
/// joystick is held: the crowd of the village with their head plates, the joystick, the minimap.
/// </summary>
public sealed class WorldShotTests
{
    // The window fills the 1280 × 720 screen; the player stands near its centre.
    private const int JoyX = 200, JoyY = 560;
    private static readonly (int X0, int Y0, int X1, int Y1) Minimap = (1047, 7, 1272, 253);
    private static readonly (int X0, int Y0, int X1, int Y1) SkillBar = (1055, 470, 1280, 720);
    private static readonly (int X0, int Y0, int X1, int Y1) Chat = (340, 560, 940, 720);
    private static readonly (int X0, int Y0, int X1, int Y1) Hero = (580, 250, 700, 440);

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

        var boar = FindBoar(ScreenPicture.Take(screen, Path.Combine(folder, "arrived.png")));
        // The player comes in at a random place: when no boar is in sight, it turns the camera and looks again.
        for (var look = 0; boar is null && look < 6; look++)
        {
            screen.Tool("xdotool", "mousemove", "400", "150", "mousedown", "1");
            for (var i = 1; i <= 5; i++)
            {
                Thread.Sleep(40);
                screen.Tool("xdotool", "mousemove", $"{400 + 50 * i}", "150");
            }
            screen.Tool("xdotool", "mouseup", "1");
            Thread.Sleep(800);
            boar = FindBoar(ScreenPicture.Take(screen, Path.Combine(folder, "arrived.png")));
        }
        Assert.True(boar is not null, "no boar in sight around the start");
        screen.Tool("xdotool", "mousemove", $"{boar.Value.X}", $"{boar.Value.Y}", "click", "1");
        Assert.True(output.WaitFor("heads: the first number of the player's fights floats over", TimeSpan.FromSeconds(30)), "no number floated in the player's fight:\n" + output.Text);
        Thread.Sleep(200);
        var combat = Path.Combine(folder, "combat.png");
        ScreenPicture.Take(screen, combat);

        // The joystick comes up under a finger that presses and starts to drag. Villagers stroll in front
        // of each other and a loaded machine draws late, so pictures are taken while it is held until one
        // shows the knob and twenty plates.
        screen.Tool("xdotool", "mousemove", $"{JoyX}", $"{JoyY + 30}", "mousedown", "1");
        Thread.Sleep(60);
        screen.Tool("xdotool", "mousemove", $"{JoyX}", $"{JoyY}");
        var world = Path.Combine(folder, "world.png");
        var (picture, bars, knob) = (default(ScreenPicture)!, 0, (R: 0, G: 0, B: 0));
        for (var take = 0; take < 12 && !(bars >= 20 && KnobShows(knob)); take++)
        {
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
        var map = picture.At((Minimap.X0 + Minimap.X1) / 2, Minimap.Y0 + 60);
        Assert.True(map.R + map.G + map.B > 200, $"the minimap's map is {map}");
        Assert.DoesNotContain("[Error]", output.Text);
    }

    private static bool KnobShows((int R, int G, int B) knob) => knob.B > knob.R + 60;

    /// <summary>The middle of the biggest patch of boar hide on the ground, away from the player and the UI.</summary>
    private static (int X, int Y)? FindBoar(ScreenPicture picture)
    {
        const int Cell = 24;
        var counts = new int[(picture.Width + Cell - 1) / Cell, (picture.Height + Cell - 1) / Cell];
        for (var y = 60; y < picture.Height; y += 2)
            for (var x = 0; x < picture.Width; x += 2)
            {
                if (Inside(Minimap, x, y) || Inside(SkillBar, x, y) || Inside(Chat, x, y) || Inside(Hero, x, y)) continue;
                var (r, g, b) = picture.At(x, y);
                if (r > 150 && g < 70 && b < 60) counts[x / Cell, y / Cell]++;
            }
        (int X, int Y)? best = null;
        var most = 12;
        for (var cx = 0; cx < counts.GetLength(0); cx++)
            for (var cy = 0; cy < counts.GetLength(1); cy++)
                if (counts[cx, cy] > most) (most, best) = (counts[cx, cy], (cx * Cell + Cell / 2, cy * Cell + Cell / 2));
        return best;
    }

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
