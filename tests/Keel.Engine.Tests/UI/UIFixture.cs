using System.Numerics;

namespace Keel.Engine.Tests.UI;

/// <summary>
/// A headless engine with a UI root on the UI layer at the 1280 × 720 design size on a screen of
/// the same size (one design pixel per screen pixel, origin at the screen's centre), a code-drawn
/// atlas of three sprites, and touches driven through a headless device.
/// </summary>
public class UIFixture
{
    protected readonly Engine Engine = new();
    protected readonly HeadlessInputDevice Device = new();
    protected readonly UIRoot Root;
    protected readonly UIAtlas Atlas;

    public UIFixture()
    {
        Log.EchoToConsole = false;
        Engine.Input.Device = Device;
        Root = UIRoot.FindOrCreate(Layers.UI);
        Atlas = MakeAtlas();
        Engine.UI.AtlasLoader = name => name == "test_atlas" ? Atlas : null;
        Step();
    }

    protected Camera UiCamera => Root.Transform.Find("UICamera")!.GameObject.GetComponent<Camera>()!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(0.02f);
    }

    /// <summary>An object under the root at a design-pixel position (from the screen's centre).</summary>
    protected GameObject Child(string name, Vector2 position, Transform? parent = null)
    {
        var go = new GameObject(name) { Layer = Layers.UI };
        go.Transform.SetParent(parent ?? Root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        return go;
    }

    protected UISprite Sprite(string name, Vector2 position, int width, int height, string sprite = "white", Transform? parent = null)
    {
        var sp = Child(name, position, parent).AddComponent<UISprite>();
        sp.atlasName = "test_atlas";
        sp.spriteName = sprite;
        sp.SetDimensions(width, height);
        return sp;
    }

    /// <summary>A button: a sprite with a box collider of its size.</summary>
    protected UIButton Button(string name, Vector2 position, int width = 100, int height = 40, Transform? parent = null)
    {
        var sprite = Sprite(name, position, width, height, parent: parent);
        sprite.GameObject.AddComponent<BoxCollider>().Size = new Vector3(width, height, 0f);
        return sprite.GameObject.AddComponent<UIButton>();
    }

    /// <summary>Screen pixels (from the bottom left) of a design-pixel point.</summary>
    protected static Vector2 Screen(Vector2 design) => design + new Vector2(640f, 360f);

    protected void Press(Vector2 design)
    {
        Device.TouchAt(Screen(design));
        Step();
    }

    protected void MoveTo(Vector2 design)
    {
        Device.TouchAt(Screen(design));
        Step();
    }

    protected void Release()
    {
        Device.Lift();
        Step();
    }

    protected void Click(Vector2 design)
    {
        Press(design);
        Release();
    }

    private static UIAtlas MakeAtlas()
    {
        var texture = new Texture2D(64, 64) { Name = "test_atlas" };
        Array.Fill(texture.Pixels, new Color32(255, 255, 255, 255));
        // The right half is red, for telling sprites apart.
        for (var y = 0; y < 64; y++)
            for (var x = 32; x < 64; x++) texture.SetPixel(x, y, new Color32(255, 0, 0, 255));
        texture.Apply();
        var go = new GameObject("test_atlas");
        var atlas = go.AddComponent<UIAtlas>();
        atlas.texture = texture;
        atlas.Add(new UISpriteData { name = "white", x = 0, y = 0, width = 32, height = 64 });
        atlas.Add(new UISpriteData { name = "red", x = 32, y = 0, width = 32, height = 64 });
        atlas.Add(new UISpriteData { name = "frame", x = 0, y = 0, width = 32, height = 32, borderLeft = 8, borderRight = 8, borderTop = 8, borderBottom = 8 });
        return atlas;
    }
}
