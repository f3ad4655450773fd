/*
 * Builds a clipped scroll list in an engine of its own and drives it one frame at a time. The
 * constructor makes the atlas, the scroll panel and the rows, and adds the wrapping component only
 * when asked to recycle; without it the same rows can still be scrolled but keep their content.
 * After that, Frame moves the scroll view and steps the engine, and the wrapping component calls
 * Fill for rows that take on another entry.
 */
using System.Globalization;
using System.Numerics;
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Benchmarks.UI;

/// <summary>
/// A vertical list of <see cref="Entries"/> entries in a clipped scroll panel 600 pixels tall,
/// shown by <see cref="Rows"/> recycled rows 60 pixels apart (a sprite and a label each), or the
/// same rows standing still without a list (the floor: what drawing the visible items costs).
/// </summary>
public sealed class RecyclingListScene
{
    /// <summary>
    /// Twelve rows at 60 pixels span 720, two rows more than the 600 pixel panel holds, so there
    /// are spare rows outside the clipped area to recycle.
    /// </summary>
    public const int Entries = 10_000, Rows = 12, Pitch = 60;

    private readonly string[] _texts = new string[Entries];
    private readonly string[] _sprites = ["a", "b"];

    public RecyclingListScene(bool recycling)
    {
        Log.EchoToConsole = false;
        Engine = new Keel.Engine.Engine();
        Engine.Screen.Width = 1280;
        Engine.Screen.Height = 720;
        // The strings are made up front, so Fill only hands out references and builds no text
        // while frames run.
        for (var i = 0; i < Entries; i++) _texts[i] = "Entry " + i.ToString(CultureInfo.InvariantCulture);
        var root = UIRoot.FindOrCreate(Layers.UI);
        var texture = new Texture2D(64, 64) { Name = "list atlas" };
        Array.Fill(texture.Pixels, new Color32(200, 220, 255, 255));
        texture.Apply();
        var atlas = new GameObject("list atlas").AddComponent<UIAtlas>();
        atlas.texture = texture;
        atlas.Add(new UISpriteData { name = "a", x = 0, y = 0, width = 32, height = 32, borderLeft = 8, borderRight = 8, borderTop = 8, borderBottom = 8 });
        atlas.Add(new UISpriteData { name = "b", x = 32, y = 0, width = 32, height = 32, borderLeft = 8, borderRight = 8, borderTop = 8, borderBottom = 8 });

        var view = Child("list", root.Transform);
        var panel = view.AddComponent<UIPanel>();
        panel.clipping = UIClipping.SoftClip;
        panel.baseClipRegion = new Vector4(0f, 0f, 400f, 600f);
        Scroll = view.AddComponent<UIScrollView>();
        Scroll.movement = UIScrollView.Movement.Vertical;
        Scroll.restrictWithinPanel = false;
        var content = Child("content", view.Transform);
        for (var i = 0; i < Rows; i++)
        {
            var row = Child("row " + i, content.Transform);
            // Row 0 sits at 270, half a pitch under the panel's top edge at 300; row 11 lands at
            // 270 - 660 = -390, below the bottom edge at -300.
            row.Transform.LocalPosition = new Vector3(0f, 270f - i * Pitch, 0f);
            var sprite = row.AddComponent<UISprite>();
            sprite.atlas = atlas;
            sprite.type = UISpriteType.Sliced;
            sprite.spriteName = _sprites[i % 2];
            sprite.SetDimensions(380, 52);
            var label = Child("label", row.Transform).AddComponent<UILabel>();
            label.fontSize = 22;
            label.depth = 1;
            label.SetDimensions(340, 30);
            label.text = _texts[i];
        }
        if (recycling)
        {
            List = content.AddComponent<UIWrapContent>();
            List.itemSize = Pitch;
            List.minIndex = 0;
            List.maxIndex = Entries;
            List.onInitializeItem = Fill;
        }
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);
    }

    public Keel.Engine.Engine Engine { get; }

    public UIScrollView Scroll { get; }

    public UIWrapContent? List { get; }

    /// <summary>One frame: the list scrolled by <paramref name="pixels"/> (as a fling would), the engine stepped.</summary>
    public void Frame(float pixels)
    {
        // Zero skips the scroll view altogether, so a still frame costs the engine step alone.
        if (pixels != 0f) Scroll.MoveRelative(new Vector3(0f, pixels, 0f));
        Engine.Step(1f / 60f);
    }

    /// <summary>
    /// The content follows from realIndex alone: entry 13 gets sprite "b" and the text "Entry 13".
    /// The sprite must sit on the row itself and the label must be its first child, or the lookups
    /// here fail.
    /// </summary>
    private void Fill(GameObject go, int wrapIndex, int realIndex)
    {
        go.GetComponent<UISprite>()!.spriteName = _sprites[realIndex % 2];
        go.Transform.GetChild(0).GameObject.GetComponent<UILabel>()!.text = _texts[realIndex];
    }

    private static GameObject Child(string name, Transform parent)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }
}
