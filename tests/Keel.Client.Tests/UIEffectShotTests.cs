/*
 * Checks where an effect held inside a UI panel is drawn, once by its render queue number and once
 * by pixel colours. The test builds two panels with a picture each, hangs the effect in the back
 * one, lets the window driver draw three frames and save a screenshot, then samples that. The
 * whole scene has to stand before the driver runs, because nothing is added afterwards.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Effects;
using Keel.Host.Session;
using Keel.Host.UI;
using StbImageSharp;

namespace Keel.Client.Tests;

/// <summary>
/// A UI-attached effect drawn in a window between two panels: a red effect held in the back
/// panel covers the back panel's blue picture, and the front panel's green picture covers the effect.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class UIEffectShotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("keel-uiefx-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static UITexture Picture(UIPanel panel, Vector2 at, int size, Color color)
    {
        var go = new GameObject("picture") { Layer = Layers.UI };
        // With worldPositionStays false the local values are kept under the new parent, so
        // positions and sizes count in the root's design pixels.
        go.Transform.SetParent(panel.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(at, 0f);
        var white = new Texture2D(4, 4) { Name = "white" };
        // White pixels leave the widget's own colour unchanged when it tints the texture, so the
        // samples can be compared with pure blue and green.
        Array.Fill(white.Pixels, new Color32(255, 255, 255, 255));
        white.Apply();
        var picture = go.AddComponent<UITexture>();
        picture.MainTexture = white;
        picture.SetDimensions(size, size);
        picture.color = color;
        return picture;
    }

    private static UIPanel Panel(UIRoot root, string name, int depth)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        var panel = go.AddComponent<UIPanel>();
        panel.depth = depth;
        return panel;
    }

    /// <summary>An effect of one unit cube in an opaque red, which the holder scales to design pixels.</summary>
    private static GameObject RedEffect()
    {
        var root = new GameObject("efx_red");
        var cube = new GameObject("cube");
        cube.Transform.SetParent(root.Transform, worldPositionStays: false);
        cube.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube(1f);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("red", Color.Red, BuiltinShaders.UnlitTransparent);
        var controller = root.AddComponent<CEController>();
        controller.IsLoop = true;
        controller.m_renderers = [renderer];
        return root;
    }

    [DisplayFact]
    public void A_UI_effect_draws_just_above_its_panels_widgets_and_under_the_next_panel()
    {
        var engine = new Keel.Engine.Engine();
        _ = new HostSession();
        Log.EchoToConsole = false;
        var root = UIStage.Ensure();
        var back = Panel(root, "back", 0);
        var front = Panel(root, "front", 1);
        Picture(back, Vector2.Zero, 300, Color.Blue);
        // Spans x from 60 to 180, while the blue picture behind it spans -150 to 150.
        Picture(front, new Vector2(120f, 0f), 120, Color.Green);
        var slot = new GameObject("slot") { Layer = Layers.UI };
        slot.Transform.SetParent(back.Transform, worldPositionStays: false);
        var holder = slot.AddComponent<CEfxOnUISet>();
        // The cube is one unit wide, so a scale of 160 makes it span -80 to 80 and leaves a blue
        // margin on the left.
        holder.exfScale = 160f;
        holder.SetEfx(RedEffect());

        var path = Path.Combine(_folder, "ui_effect.png");
        new RaylibWindowDriver(engine, new WindowOptions { Width = 1280, Height = 720, Frames = 3, ScreenshotPath = path }).Run();
        if (Environment.GetEnvironmentVariable("KEEL_SHOTS") is { } keep) File.Copy(path, Path.Combine(keep, "ui_effect.png"), overwrite: true);

        // The effect takes the first queue number after the back panel's draw calls: a panel that
        // starts at 3000 with one draw call puts it at 3001.
        Assert.Equal(back.firstRenderQueue + back.drawCallCount, holder.m_reality_render);
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        // Design pixels from the screen's centre, y up; the window is the design size.
        (int R, int G, int B) At(int x, int y)
        {
            // Image rows run downwards, so y is subtracted, and each pixel takes three bytes. In a
            // 1280 by 720 picture At(-40, 0) is row 360, column 600, which gives index 1384200.
            var i = ((image.Height / 2 - y) * image.Width + image.Width / 2 + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        var effect = At(-40, 0);
        var backWidget = At(-130, 0);
        var frontWidget = At(120, 0);
        Assert.True(effect.R > 200 && effect.G < 60 && effect.B < 60, $"effect over the back panel's picture: {effect}");
        Assert.True(backWidget.B > 200 && backWidget.R < 60, $"back panel's picture beside the effect: {backWidget}");
        Assert.True(frontWidget.G > 200 && frontWidget.R < 60, $"front panel's picture over the effect: {frontWidget}");
    }
}
