/*
 * Renders sample effects through a real window and judges the screenshot by counting coloured
 * pixels. Both tests step the engine by hand at a fixed 1/50 s until the effects are in mid-play,
 * set the clock's time scale to zero, and only then let RaylibWindowDriver draw and save the
 * picture, so playback does not advance with the machine's speed. One test looks at effects in the
 * world through a camera, the other at an effect on a UI panel. The pixel limits rest on window
 * size, positions and step counts, so change these together.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Effects;
using Keel.Host.UI;
using Keel.Host.Session;
using StbImageSharp;

namespace Keel.Client.Tests;

/// <summary>
/// The sample effects drawn in a window from the bundles the packing tool builds, caught in the
/// middle of playing: the aura, the level-up pillar and a hit spark over the green ground.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class EffectShotTests : IDisposable
{
    private static readonly Color Backdrop = new(0.2f, 0.26f, 0.2f);
    /// <summary>
    /// xUnit builds a new instance for each test, so the tests do not share a folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("keel-efx-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_aura_the_level_up_pillar_and_a_hit_spark_glow_where_they_play()
    {
        var engine = SampleContent.NewClient(_folder);

        var camera = SampleContent.MainCamera(Backdrop, 45f, new Vector3(0f, 2.6f, -8f), new Vector3(0f, 1.6f, 0f));

        var aura = Play(engine, "efx_aura", new Vector3(-2.6f, 0f, 0f));
        var pillar = Play(engine, "efx_levelup", new Vector3(0.4f, 0f, 0f));
        // Aura and pillar get 68 steps in all (1.36 s unscaled), the spark only the last 8 (0.16
        // s), so that all three are still playing at the assertion below.
        for (var i = 0; i < 60; i++) engine.Step(1f / 50f);
        var spark = Play(engine, "efx_hit", new Vector3(2.8f, 1.2f, 0f));
        for (var i = 0; i < 8; i++) engine.Step(1f / 50f);
        Assert.True(aura.IsPlay && pillar.IsPlay && spark.IsPlay);
        // The pillar's slow-motion beat is over; then time stands still for the window's frames.
        Assert.Equal(1f, engine.Clock.TimeScale);
        engine.Clock.TimeScale = 0f;

        var path = Path.Combine(_folder, "effects.png");
        new RaylibWindowDriver(engine, new WindowOptions { Width = 960, Height = 540, Frames = 3, ScreenshotPath = path }).Run();
        // The test's own folder is deleted on Dispose; KEEL_SHOTS names an existing folder where a
        // copy survives for viewing.
        if (Environment.GetEnvironmentVariable("KEEL_SHOTS") is { } keep) File.Copy(path, Path.Combine(keep, "effects.png"), overwrite: true);

        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        // Bright pixels in a box around a point of the world, and how blue or gold they are.
        (int Bright, int Blue, int Gold) Around(Vector3 world, int half)
        {
            var centre = camera.WorldToScreenPoint(world);
            var (bright, blue, gold) = (0, 0, 0);
            for (var dy = -half; dy <= half; dy++)
                for (var dx = -half; dx <= half; dx++)
                {
                    // Clamping keeps the index inside the image, at the price that a box over the
                    // edge counts border pixels more than once.
                    var x = Math.Clamp((int)centre.X + dx, 0, image.Width - 1);
                    // Screen points run up from the bottom, image rows down from the top: with a
                    // height of 540, Y 100 is row 439.
                    var y = Math.Clamp(image.Height - 1 - (int)centre.Y + dy, 0, image.Height - 1);
                    var i = (y * image.Width + x) * 3;
                    int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
                    // The backdrop sums to about 168 (51 + 66 + 51), well below 360, so only glow
                    // is counted.
                    if (r + g + b < 360) continue;
                    bright++;
                    if (b > r + 30) blue++;
                    if (r > b + 60 && g > b + 20) gold++;
                }
            return (bright, blue, gold);
        }
        var auraPixels = Around(new Vector3(-2.6f, 0.6f, 0f), 40);
        var pillarPixels = Around(new Vector3(0.4f, 2f, 0f), 40);
        var sparkPixels = Around(new Vector3(2.8f, 1.2f, 0f), 30);
        Assert.True(auraPixels.Blue > 30, $"aura {auraPixels}");
        Assert.True(pillarPixels.Gold > 200, $"pillar {pillarPixels}");
        Assert.True(sparkPixels.Bright > 100, $"spark {sparkPixels}");
        Assert.True(Around(new Vector3(-5.5f, 3.5f, 0f), 20).Bright == 0, "the backdrop away from the effects stays dark");
    }

    [DisplayFact]
    public void The_title_glow_shines_in_design_pixels_around_its_holder_on_a_panel()
    {
        var engine = SampleContent.NewClient(_folder);
        var root = UIStage.Ensure();
        // LoadEffect below gets only a name, so the template goes into the pool under that name
        // first.
        CAssetPool.GetInstance().CacheSourceObj("efx_title_glow", engine.Bundles.GetLoaded("efx_title_glow")!.LoadAsset<GameObject>("efx_title_glow")!);
        var plate = new GameObject("plate") { Layer = Layers.UI };
        plate.Transform.SetParent(root.Transform, worldPositionStays: false);
        plate.Transform.LocalPosition = new Vector3(0f, 100f, 0f);
        plate.AddComponent<UIPanel>();
        var holder = new GameObject("title") { Layer = Layers.UI };
        holder.Transform.SetParent(plate.Transform, worldPositionStays: false);
        var glow = holder.AddComponent<CEfxOnUISet>();
        glow.LoadEffect("efx_title_glow");
        Assert.NotNull(glow.efxObj);
        for (var i = 0; i < 50; i++) engine.Step(1f / 50f);
        engine.Clock.TimeScale = 0f;

        var path = Path.Combine(_folder, "title_glow.png");
        new RaylibWindowDriver(engine, new WindowOptions { Width = 1280, Height = 720, Frames = 3, ScreenshotPath = path }).Run();
        if (Environment.GetEnvironmentVariable("KEEL_SHOTS") is { } keep) File.Copy(path, Path.Combine(keep, "title_glow.png"), overwrite: true);
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        // Gold pixels within the title's band (design pixels from the centre, y up) and none far from it.
        int Gold(int x0, int x1, int y0, int y1)
        {
            var gold = 0;
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    // Offsets from the centre become a byte index, three bytes a pixel: in 1280 by
                    // 720, x 0 and y 100 is row 260, column 640.
                    var i = ((image.Height / 2 - y) * image.Width + image.Width / 2 + x) * 3;
                    if (image.Data[i] > 90 && image.Data[i] > image.Data[i + 2] + 40) gold++;
                }
            return gold;
        }
        Assert.True(Gold(-120, 120, 80, 120) > 1500, $"gold around the title: {Gold(-120, 120, 80, 120)}");
        // The same columns well below the centre must hold no gold, which shows that the glow
        // stays near its holder.
        Assert.Equal(0, Gold(-120, 120, -200, -100));
    }

    /// <summary>
    /// The bundle and its asset share one name, and the bundle must already be loaded. The position
    /// is set before Play so that the effect starts there.
    /// </summary>
    private static CEController Play(Keel.Engine.Engine engine, string name, Vector3 at)
    {
        var template = engine.Bundles.GetLoaded(name)!.LoadAsset<GameObject>(name)!;
        var controller = EngineObject.Instantiate(template).GetComponent<CEController>()!;
        controller.EfxOrder.pos = at;
        controller.Play();
        return controller;
    }
}
