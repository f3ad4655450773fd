/*
 * Renders small UI scenes in the test window and checks pixels read back from the frame. Each test
 * runs its body through the window, builds a Scene with its own engine, root and atlas, adds
 * panels and widgets, and calls Draw, which steps the engine and returns the frame. At turns
 * design coordinates into pixels, and InkColumns measures how far text reaches. The tests with
 * labels return early when there is no system font.
 */
using System.Numerics;
using Keel.Engine.Tests.Rendering;

namespace Keel.Engine.Tests.UI;

/// <summary>
/// The UI drawn in the test window. The root's design size is the window's, so one design pixel
/// is one screen pixel and the design origin is the window's centre (160, 120).
/// </summary>
[Collection(TestWindowCollection.Name)]
public sealed class UIDrawingTests(TestWindow window)
{
    private static readonly Color32 Black = new(0, 0, 0), White = new(255, 255, 255), Red = new(255, 0, 0);

    private sealed class Scene
    {
        public readonly Engine Engine = new();
        public readonly UIRoot Root;
        public readonly UIAtlas Atlas;

        public Scene()
        {
            Log.EchoToConsole = false;
            Engine.Screen.Width = TestWindow.Width;
            Engine.Screen.Height = TestWindow.Height;
            // This camera draws no objects, as its culling mask is 0. It only clears the window to
            // black, so that bright pixels can be taken as ink.
            var background = new GameObject(Camera.MainCameraName).AddComponent<Camera>();
            background.ClearFlags = CameraClearFlags.SolidColor;
            background.BackgroundColor = Color.Black;
            background.CullingMask = 0;
            Root = UIRoot.FindOrCreate(Layers.UI);
            // With the design size equal to the window's, positions and sizes in the tests can be
            // read as pixels.
            Root.manualWidth = TestWindow.Width;
            Root.manualHeight = TestWindow.Height;
            var texture = new Texture2D(64, 64) { Name = "atlas" };
            Array.Fill(texture.Pixels, new Color32(255, 255, 255, 255));
            // Columns 32 to 63 turn red and the rest stay white, so one texture serves two
            // sprites.
            for (var y = 0; y < 64; y++)
                for (var x = 32; x < 64; x++) texture.SetPixel(x, y, new Color32(255, 0, 0, 255));
            texture.Apply();
            Atlas = new GameObject("atlas").AddComponent<UIAtlas>();
            Atlas.texture = texture;
            // Both sprites stay 4 texels away from the borders of their half, so texture filtering
            // cannot mix in the other colour at their edges.
            Atlas.Add(new UISpriteData { name = "white", x = 4, y = 4, width = 24, height = 56 });
            Atlas.Add(new UISpriteData { name = "red", x = 36, y = 4, width = 24, height = 56 });
            Engine.Step(0.02f);
        }

        public UIPanel Panel(string name, int depth)
        {
            var go = new GameObject(name) { Layer = Layers.UI };
            // Passing false keeps the local values, so the panel sits at the root's origin and
            // takes on its scale.
            go.Transform.SetParent(Root.Transform, false);
            var panel = go.AddComponent<UIPanel>();
            panel.depth = depth;
            return panel;
        }

        public T Widget<T>(UIPanel panel, Vector2 position) where T : UIWidget, new()
        {
            var go = new GameObject(typeof(T).Name) { Layer = Layers.UI };
            go.Transform.SetParent(panel.Transform, false);
            // Set after the parent, so the position counts in design pixels from the panel's
            // origin.
            go.Transform.LocalPosition = new Vector3(position, 0f);
            return go.AddComponent<T>();
        }

        public UISprite Sprite(UIPanel panel, Vector2 position, string name, int w, int h)
        {
            var sprite = Widget<UISprite>(panel, position);
            sprite.atlas = Atlas;
            sprite.spriteName = name;
            sprite.SetDimensions(w, h);
            return sprite;
        }

        public TestWindow.Frame Draw(TestWindow window)
        {
            // The step comes first, so that changes made since the last frame, such as a new panel
            // depth, reach the draw calls before the window draws them.
            Engine.Step(0.02f);
            return window.Draw(Engine);
        }
    }

    /// <summary>
    /// Moves the origin from the window's centre to its corner: design (-100, 0) reads pixel (60,
    /// 120).
    /// </summary>
    private static Color32 At(TestWindow.Frame frame, float designX, float designY) => frame.At((int)(designX + 160f), (int)(designY + 120f));

    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 40)
    {
        // Compares each colour channel on its own and leaves alpha out.
        var near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"expected about {expected}, got {actual}");
    }

    /// <summary>Leftmost and rightmost columns (design x) with a bright pixel in a band of rows.</summary>
    private static (int Left, int Right) InkColumns(TestWindow.Frame frame, int designYFrom, int designYTo)
    {
        // Start values that any ink replaces. A band without ink returns them as they are, with
        // left greater than right.
        int left = int.MaxValue, right = int.MinValue;
        for (var y = designYFrom; y <= designYTo; y++)
            for (var x = -160; x < 160; x++)
            {
                var c = At(frame, x, y);
                // Black sums to 0 and pure red to 255, so both are told apart. Faint edge pixels
                // are left out: white at a quarter of its strength sums to about 192.
                if (c.R + c.G + c.B < 200) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        return (left, right);
    }

    [WindowFact]
    public void A_later_panel_draws_over_an_earlier_one_and_grey_sprites_are_grey() => window.Run(() =>
    {
        var scene = new Scene();
        var back = scene.Panel("back", 0);
        var front = scene.Panel("front", 1);
        // The red square reaches 50 pixels from the centre and the white one 25, so the centre
        // shows which panel is on top and x = 40 shows red alone.
        scene.Sprite(back, Vector2.Zero, "red", 100, 100);
        scene.Sprite(front, Vector2.Zero, "white", 50, 50);
        var grey = scene.Sprite(back, new Vector2(-100f, 0f), "red", 40, 40);
        grey.colorChanged = true;
        var frame = scene.Draw(window);
        AssertNear(White, At(frame, 0, 0), 10);
        AssertNear(Red, At(frame, 40, 0), 10);
        var g = At(frame, -100, 0);
        // Nearly equal channels mean grey, and the lower limit on red keeps the black background
        // from passing as such.
        Assert.True(Math.Abs(g.R - g.G) < 8 && Math.Abs(g.G - g.B) < 8 && g.R > 40, $"not grey: {g}");

        // Now below the other panel's depth of 0, so the red square must cover the centre.
        front.depth = -1;
        AssertNear(Red, At(scene.Draw(window), 0, 0), 10);
        // Run takes a function with a result, so the body returns a value nobody reads.
        return 0;
    });

    [WindowFact]
    public void A_Back2d_effect_at_the_panels_start_queue_plus_its_calls_draws_over_its_widgets() => window.Run(() =>
    {
        var scene = new Scene();
        var panel = scene.Panel("panel", 0);
        scene.Sprite(panel, Vector2.Zero, "white", 100, 100);
        // Lets the panel build its draw calls, since the queue numbers below are read from it.
        scene.Engine.Step(0.02f);
        var effect = new GameObject("effect") { Layer = Layers.Back2d };
        effect.Transform.SetParent(panel.Transform, false);
        // The unit box becomes 60 × 60 pixels, smaller than the white sprite, so at the centre
        // either one can hide the other.
        effect.Transform.LocalScale = new Vector3(60f, 60f, 1f);
        effect.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Box(new Vector3(1f, 1f, 0.01f));
        var material = new Material(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent)) { Color = Color.Red };
        effect.AddComponent<MeshRenderer>().SharedMaterial = material;

        // The panel's calls take up the queues from the first one on. With one call starting at
        // queue n, the effect gets n + 1 and draws after it.
        material.RenderQueue = panel.firstRenderQueue + panel.drawCallCount;
        AssertNear(Red, At(scene.Draw(window), 0, 0), 10);
        // One queue before the panel's first call, so the white sprite is drawn over the effect.
        material.RenderQueue = panel.firstRenderQueue - 1;
        AssertNear(White, At(scene.Draw(window), 0, 0), 10);
        return 0;
    });

    [WindowFact]
    public void Clipping_cuts_a_label_at_the_panel_edge_and_markup_colours_the_right_glyphs() => window.Run(() =>
    {
        var scene = new Scene();
        // Without a system font there is no text to measure, so the test ends here without
        // checking anything.
        if (scene.Engine.UI.SystemFont is null) return 0;
        var panel = scene.Panel("panel", 0);
        panel.clipping = UIClipping.SoftClip;
        // No softness gives a hard edge, which can be checked to the pixel.
        panel.clipSoftness = Vector2.Zero;
        // Centre (0, 0) and size 100 × 200, so the clip edges lie at x = -50 and x = 50. The label
        // starts at the left edge and is long enough to run past the right one.
        panel.baseClipRegion = new Vector4(0f, 0f, 100f, 200f);
        var label = scene.Widget<UILabel>(panel, new Vector2(-50f, 30f));
        label.pivot = UIWidgetPivot.Left;
        label.overflowMethod = UILabelOverflow.ResizeFreely;
        label.fontSize = 30;
        label.text = "██████████████";
        var colored = scene.Widget<UILabel>(panel, new Vector2(-50f, -30f));
        colored.pivot = UIWidgetPivot.Left;
        colored.overflowMethod = UILabelOverflow.ResizeFreely;
        colored.fontSize = 30;
        // The tags colour the first two blocks and take up no width, so red and white each fill
        // half of the label.
        colored.text = "[ff0000]██[-]██";
        var frame = scene.Draw(window);

        // The rows 20 to 40 cross the first label at 30 and miss the coloured one at -30.
        var (left, right) = InkColumns(frame, 20, 40);
        Assert.True(left >= -51 && right <= 50, $"ink from {left} to {right} outside the clip region");
        // Guards against a label that is cut too early or not drawn at all, which the check above
        // could miss.
        Assert.True(right >= 45, $"the label stops at {right}, before the clip edge");

        // Samples the middle of each half. A printed width of 80 gives a half of 40 and samples at
        // x = -30 and x = 10.
        var half = colored.printedSize.X / 2f;
        AssertNear(Red, At(frame, -50f + half * 0.5f, -30f), 30);
        AssertNear(White, At(frame, -50f + half * 1.5f, -30f), 30);
        return 0;
    });

    [WindowFact]
    public void A_CJK_sentence_and_a_bitmap_font_number_are_as_wide_as_they_measure() => window.Run(() =>
    {
        var scene = new Scene();
        if (scene.Engine.UI.SystemFont is null) return 0;
        var panel = scene.Panel("panel", 0);
        var sentence = scene.Widget<UILabel>(panel, new Vector2(-140f, 50f));
        // With the pivot on the left, the text starts at x = -140 and grows to the right, which
        // leaves room for the whole sentence.
        sentence.pivot = UIWidgetPivot.Left;
        sentence.overflowMethod = UILabelOverflow.ResizeFreely;
        sentence.fontSize = 28;
        sentence.text = "欢迎来到我们的小世界";

        var digits = scene.Widget<UILabel>(panel, new Vector2(-140f, -50f));
        digits.font = DigitFont();
        digits.pivot = UIWidgetPivot.Left;
        digits.overflowMethod = UILabelOverflow.ResizeFreely;
        digits.fontSize = 32;
        digits.text = "1234";
        var frame = scene.Draw(window);

        var (left, right) = InkColumns(frame, 35, 65);
        Assert.True(left > -160 && right < 159, "the sentence did not draw");
        // The measured width is the glyphs' advances; the ink lacks the first glyph's left and the last one's right bearing.
        var font = scene.Engine.UI.SystemFont;
        Assert.True(font.TryGetGlyph('欢', sentence.fontSize, out var first));
        Assert.True(font.TryGetGlyph('界', sentence.fontSize, out var last));
        // Takes both empty margins off the measured width: a width of 280 with bearings of 1 and 2
        // leaves 277 pixels of ink. The ink found may differ by one pixel.
        var inkWidth = sentence.printedSize.X - first.Min.X - (last.Advance - last.Max.X);
        Assert.True(Math.Abs(right - left + 1 - inkWidth) <= 1, $"ink {right - left + 1} px, measured {sentence.printedSize.X}, bearings {first.Min.X} and {last.Advance - last.Max.X}");
        var (dLeft, dRight) = InkColumns(frame, -60, -40);
        // No bearings to take off here: the digits fill their advance, so four of them ink 4 × 20
        // = 80 pixels.
        Assert.Equal(digits.printedSize.X, dRight - dLeft + 1, 1f);
        return 0;
    });

    /// <summary>Four digits as solid 16 × 24 blocks, 20 pixels apart, with the last block flush with its advance.</summary>
    private static UIFont DigitFont()
    {
        var texture = new Texture2D(64, 32) { Name = "digits" };
        // The whole texture is white, so the four digits can share one rectangle of it.
        Array.Fill(texture.Pixels, new Color32(255, 255, 255, 255));
        texture.Apply();
        var font = new GameObject("digits").AddComponent<UIFont>();
        font.texture = texture;
        // Equal to the label's font size in the test above, so the glyphs are drawn at their own
        // size.
        font.size = 32;
        font.baseline = 28;
        // Adds the characters '1' to '4'. Width and advance are both 20, so neighbouring blocks
        // touch and leave no gap at either end.
        for (var d = 1; d <= 4; d++)
            font.AddGlyph(new UIFontGlyph { code = '0' + d, x = 0, y = 0, width = 20, height = 24, offsetX = 0, offsetY = 4, advance = 20 });
        return font;
    }
}
