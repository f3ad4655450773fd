using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;
using StbImageSharp;

namespace Keel.Client.Tests;

/// <summary>
/// The sample characters drawn in a window from the bundles the packing tool builds: a hero
/// dressed from five parts holding a sword, a boar half dissolved, and a hero riding a horse.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class CharacterShotTests : IDisposable
{
    private static readonly Color Backdrop = new(0.86f, 0.82f, 0.7f);
    private readonly string _folder = Directory.CreateTempSubdirectory("keel-chars-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void A_dressed_hero_with_a_sword_a_dissolving_boar_and_a_rider_on_a_horse()
    {
        var engine = SampleContent.NewClient(_folder);

        var camera = SampleContent.MainCamera(Backdrop, 40f, new Vector3(0f, 1.6f, -7.5f), new Vector3(0f, 1.1f, 0f));

        var hero = SampleContent.Make(engine, "ava_hero", new Vector3(-2.3f, 0f, 0f), ("body", "hero", "body01"), ("head", "hero", "head01"),
            ("legs", "hero", "legs01"), ("weapon", "hero", "sword01"), ("wing", "hero", "wing01"));
        hero.Transform.LocalEulerAngles = new Vector3(0f, 150f, 0f);
        var boar = SampleContent.Make(engine, "ava_mon_boar", new Vector3(0.1f, 0f, 0.5f), ("body", "boar", "body01"));
        boar.Transform.LocalEulerAngles = new Vector3(0f, 230f, 0f);
        var horse = SampleContent.Make(engine, "ava_mount_horse", new Vector3(2.4f, 0f, 0.3f), ("body", "horse", "body01"));
        var rider = SampleContent.Make(engine, "ava_hero", new Vector3(2.4f, 0f, 0.3f), ("body", "hero", "body01"), ("head", "hero", "head01"),
            ("legs", "hero", "legs01"), ("weapon", "hero", "sword01"));
        rider.Transform.LocalEulerAngles = new Vector3(0f, 245f, 0f);
        rider.UpHorse(horse);

        // Half a dissolve: one second of frames, then time stands still for the window's frames.
        boar.OpenMonsterDieEffect();
        for (var i = 0; i < 50; i++) engine.Step(1f / 50f);
        engine.Clock.TimeScale = 0f;
        Assert.InRange(boar.m_curCutOffValue, 0.45f, 0.55f);

        var path = Path.Combine(_folder, "dressed.png");
        new RaylibWindowDriver(engine, new WindowOptions { Width = 1280, Height = 720, Frames = 3, ScreenshotPath = path }).Run();

        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        (int R, int G, int B) At(Vector3 world)
        {
            var screen = camera.WorldToScreenPoint(world);
            var x = (int)screen.X;
            var y = image.Height - 1 - (int)screen.Y;
            var i = (y * image.Width + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        Vector3 Bone(CAvatar avatar, string name, Vector3 offset) => avatar.Transform.FindDeep(name)!.TransformPoint(offset);

        // The hero's blue tunic, its skin-coloured face and the steel blade held forward in its right hand.
        var tunic = At(Bone(hero, "Chest", new Vector3(0.2f, 0f, 0.17f)));
        Assert.True(tunic.B > tunic.R + 40, $"tunic pixel {tunic}");
        var face = At(Bone(hero, "Head", new Vector3(0f, 0.12f, 0.27f)));
        Assert.True(face.R > face.B + 30 && face.R > 120, $"face pixel {face}");
        var blade = At(Bone(hero, "Hand_R", new Vector3(0f, 0.31f, 0.54f)));
        // Steel grey in the blade's shade: brighter than the tunic's red channel, bluer than the backdrop, less blue than the tunic.
        Assert.True(blade.R > 80 && blade.B > blade.R && blade.B - blade.R < 60, $"blade pixel {blade}");

        // The boar: red where it stands, holes of backdrop and the white burning edge inside its outline.
        var (red, holes, edge) = (0, 0, 0);
        var centre = camera.WorldToScreenPoint(Bone(boar, "Body", Vector3.Zero));
        for (var dy = -30; dy <= 30; dy++)
            for (var dx = -40; dx <= 40; dx++)
            {
                var x = (int)centre.X + dx;
                var y = image.Height - 1 - (int)centre.Y + dy;
                var i = (y * image.Width + x) * 3;
                int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                if (r > 2 * g && r > 2 * b) red++;
                else if (Math.Abs(r - 219) < 6 && Math.Abs(g - 209) < 6 && Math.Abs(b - 179) < 6) holes++;
                else if (r >= 250 && g >= 250 && b >= 250) edge++;
            }
        Assert.True(red > 300 && holes > 300 && edge > 50, $"boar: red {red}, holes {holes}, edge {edge}");

        // The rider sits on the saddle: its blue tunic around its chest, the horse's tan back below it.
        var riderChest = camera.WorldToScreenPoint(Bone(rider, "Chest", Vector3.Zero));
        var blue = 0;
        for (var dy = -15; dy <= 15; dy++)
            for (var dx = -25; dx <= 25; dx++)
            {
                var i = ((image.Height - 1 - (int)riderChest.Y + dy) * image.Width + (int)riderChest.X + dx) * 3;
                if (image.Data[i + 2] > image.Data[i] + 40) blue++;
            }
        Assert.True(blue > 200, $"rider tunic: {blue} blue pixels");
        Assert.InRange(rider.Transform.FindDeep("Hips")!.Position.Y, 1.25f, 1.5f);
        var flank = At(Bone(horse, "Body", new Vector3(0.31f, -0.1f, -0.45f)));
        Assert.True(flank.R > flank.B + 60 && flank.G > flank.B, $"horse pixel {flank}");
    }

    [DisplayFact]
    public void The_cast_lines_up_on_the_sample_ground()
    {
        var engine = SampleContent.NewClient(_folder);
        EngineObject.Instantiate(engine.Bundles.GetLoaded("sce_ground")!.LoadAsset<GameObject>("sce_ground")!);
        CSceneManager.GetInstance();

        // The ground's sky and fog behind them, not a backdrop.
        var camera = new GameObject("Main Camera") { Tag = Keel.Engine.Camera.MainCameraTag }.AddComponent<Keel.Engine.Camera>();
        camera.FieldOfView = 36f;
        camera.Transform.Position = new Vector3(0f, 2.3f, -10f);
        camera.Transform.LookAt(new Vector3(0f, 0.95f, 0f));

        // Left to right: the player, an ally, the two monsters, and the player riding the horse.
        var hero = Stand(SampleContent.Make(engine, "ava_hero", new Vector3(-4.5f, 0f, 0f), HeroParts), 205f);
        var ally = Stand(SampleContent.Make(engine, "ava_ally", new Vector3(-2.5f, 0f, 0.2f), ("body", "ally", "body01"), ("head", "ally", "head01"),
            ("legs", "ally", "legs01"), ("weapon", "ally", "staff01")), 170f);
        var boar = Stand(SampleContent.Make(engine, "ava_mon_boar", new Vector3(-0.3f, 0f, 0.4f), ("body", "boar", "body01")), 220f);
        var wolf = Stand(SampleContent.Make(engine, "ava_mon_wolf", new Vector3(2.0f, 0f, 0.3f), ("body", "wolf", "body01")), 140f);
        var horse = Stand(SampleContent.Make(engine, "ava_mount_horse", new Vector3(4.4f, 0f, 0.9f), ("body", "horse", "body01")), 250f);
        var rider = SampleContent.Make(engine, "ava_hero", horse.Transform.Position, HeroParts[..4]);
        rider.UpHorse(horse);
        for (var i = 0; i < 20; i++) engine.Step(1f / 50f);
        engine.Clock.TimeScale = 0f;

        var path = Path.Combine(_folder, "characters.png");
        new RaylibWindowDriver(engine, new WindowOptions { Width = 1280, Height = 720, Frames = 3, ScreenshotPath = path }).Run();
        if (Environment.GetEnvironmentVariable("KEEL_SHOTS") is { } keep) File.Copy(path, Path.Combine(keep, "characters.png"), overwrite: true);

        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        // Each character's accent over its chest: player blue, ally green, enemy red.
        int Count(CAvatar avatar, string bone, Func<int, int, int, bool> accent)
        {
            var centre = camera.WorldToScreenPoint(avatar.Transform.FindDeep(bone)!.Position);
            var count = 0;
            for (var dy = -12; dy <= 12; dy++)
                for (var dx = -12; dx <= 12; dx++)
                {
                    var i = ((image.Height - 1 - (int)centre.Y + dy) * image.Width + (int)centre.X + dx) * 3;
                    if (accent(image.Data[i], image.Data[i + 1], image.Data[i + 2])) count++;
                }
            return count;
        }
        static bool Blue(int r, int g, int b) => b > r + 50 && b > g + 20;
        static bool Green(int r, int g, int b) => g > r + 40 && g > b + 40;
        static bool Red(int r, int g, int b) => r > g + 70 && r > b + 70;
        Assert.True(Count(hero, "Chest", Blue) > 150, $"hero: {Count(hero, "Chest", Blue)} blue");
        Assert.True(Count(rider, "Chest", Blue) > 150, $"rider: {Count(rider, "Chest", Blue)} blue");
        Assert.True(Count(ally, "Chest", Green) > 150, $"ally: {Count(ally, "Chest", Green)} green");
        Assert.True(Count(boar, "Body", Red) > 150, $"boar: {Count(boar, "Body", Red)} red");
        Assert.True(Count(wolf, "Head", Red) > 5, $"wolf: {Count(wolf, "Head", Red)} red");
    }

    private static readonly (string, string, string)[] HeroParts =
        [("body", "hero", "body01"), ("head", "hero", "head01"), ("legs", "hero", "legs01"), ("weapon", "hero", "sword01"), ("wing", "hero", "wing01")];

    /// <summary>Turns the character and puts it on the ground under it, as the game places characters.</summary>
    private static CAvatar Stand(CAvatar avatar, float yaw)
    {
        var at = avatar.Transform.Position;
        avatar.Transform.Position = new Vector3(at.X, CSceneManager.GetSceneY(at.X, at.Z), at.Z);
        avatar.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        return avatar;
    }
}
