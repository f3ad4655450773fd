using System.Numerics;
using Keel.Engine;
using Keel.Host.Characters;
using Keel.Host.Session;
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

        var path = Path.Combine(_folder, "characters.png");
        new RaylibWindowDriver(engine, new WindowOptions { Width = 1280, Height = 720, Frames = 3, ScreenshotPath = path }).Run();
        if (Environment.GetEnvironmentVariable("KEEL_SHOTS") is { } keep) File.Copy(path, Path.Combine(keep, "characters.png"), overwrite: true);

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

        // The hero's blue tunic, its skin-coloured face and the bright blade in its right hand.
        var tunic = At(Bone(hero, "Chest", new Vector3(0.2f, 0f, 0.17f)));
        Assert.True(tunic.B > tunic.R + 40, $"tunic pixel {tunic}");
        var face = At(Bone(hero, "Head", new Vector3(0f, 0.12f, 0.27f)));
        Assert.True(face.R > face.B + 30 && face.R > 120, $"face pixel {face}");
        var blade = At(Bone(hero, "Hand_R", new Vector3(0f, 0.6f, 0.12f)));
        Assert.True(blade.R > 150 && blade.G > 150 && blade.B > 150, $"blade pixel {blade}");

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
}
