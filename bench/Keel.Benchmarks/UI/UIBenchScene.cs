/*
 * Fills ten panels with sprites and labels at seeded random positions and steps the engine twice,
 * so the UI has been through its first frames before a caller measures it. The constructor does
 * all the building; afterwards callers step Engine themselves and use PanelList, Labels and
 * UiCamera to change or draw parts of the scene.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Benchmarks.UI;

/// <summary>
/// A UI of 10 panels, each with 100 labels ("Label 123", nine glyphs) and 200 sprites from one
/// atlas, at the 1280 × 720 design size on a screen of that size, built and laid out once.
/// </summary>
public sealed class UIBenchScene
{
    public const int Panels = 10, LabelsPerPanel = 100, SpritesPerPanel = 200;

    /// <summary>
    /// The size sets only the screen; widgets are scattered over fixed ranges that suit 1280 by
    /// 720, x within 600 of the centre and y within 340.
    /// </summary>
    public UIBenchScene(int width = 1280, int height = 720)
    {
        Engine = new Keel.Engine.Engine();
        Log.EchoToConsole = false;
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        Root = UIRoot.FindOrCreate(Layers.UI);
        var texture = new Texture2D(64, 64) { Name = "bench atlas" };
        Array.Fill(texture.Pixels, new Color32(200, 220, 255, 255));
        texture.Apply();
        Atlas = new GameObject("bench atlas").AddComponent<UIAtlas>();
        Atlas.texture = texture;
        Atlas.Add(new UISpriteData { name = "a", x = 0, y = 0, width = 32, height = 32 });
        var random = new Random(3);
        for (var p = 0; p < Panels; p++)
        {
            var panel = Child("panel " + p, Root.Transform, Vector2.Zero).AddComponent<UIPanel>();
            panel.depth = p;
            PanelList.Add(panel);
            for (var i = 0; i < SpritesPerPanel; i++)
            {
                var sprite = Child("s", panel.Transform, new Vector2(random.Next(-600, 600), random.Next(-340, 340))).AddComponent<UISprite>();
                sprite.atlas = Atlas;
                sprite.spriteName = "a";
                sprite.SetDimensions(24, 24);
            }
            for (var i = 0; i < LabelsPerPanel; i++)
            {
                var label = Child("l", panel.Transform, new Vector2(random.Next(-560, 560), random.Next(-340, 340))).AddComponent<UILabel>();
                label.overflowMethod = UILabelOverflow.ResizeFreely;
                label.fontSize = 18;
                label.depth = 1;
                // Numbers run from 100 to 199 in every panel, so each text stays nine characters
                // long.
                label.text = "Label " + (100 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
                // Panels are filled in turn, so label i of panel p is at Labels[p * 100 + i], and
                // Labels[0] belongs to the first panel.
                Labels.Add(label);
            }
        }
        Engine.Step(1f / 60f);
        Engine.Step(1f / 60f);
    }

    public Keel.Engine.Engine Engine { get; }

    public UIRoot Root { get; }

    public UIAtlas Atlas { get; }

    public List<UIPanel> PanelList { get; } = new();

    public List<UILabel> Labels { get; } = new();

    /// <summary>
    /// Searches by name on each read, so a caller in a timed loop does better to keep the result.
    /// </summary>
    public Camera UiCamera => Root.Transform.Find("UICamera")!.GameObject.GetComponent<Camera>()!;

    private static GameObject Child(string name, Transform parent, Vector2 position)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        return go;
    }
}
