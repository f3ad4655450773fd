using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Session;
using Keel.Host.UI;
using Keel.Pack.Bundles;
using StbImageSharp;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Client.Tests;

/// <summary>
/// The UI widgets that draw pictures, in a window over the sample bundles: the minimap's live view
/// from above with the player's marker, a model shown through the studio, bloom and erasing.
/// </summary>
[Collection(InProcessWindow.Name)]
public sealed class WidgetShotTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    private readonly string _folder = Directory.CreateTempSubdirectory("keel-widgets-").FullName;
    private readonly Keel.Engine.Engine _engine = new();
    private ImageResult? _image;

    public WidgetShotTests()
    {
        Log.EchoToConsole = false;
        _ = new HostSession();
        GlobalPath.Configure(new BuildSettings { Sdk = "default" },
            new FolderRoots(Path.Combine(_folder, "data"), Path.Combine(_folder, "stream"), Path.Combine(_folder, "persistent")));
        HostBridges.LoadBuiltInText = static name => name == GlobalPath.PATH_RESOURCE_DATA_GAME ? "{}" : null;
        HostBridges.GetPlatformDependValue = static _ => -1;
        _engine.Screen.Width = Width;
        _engine.Screen.Height = Height;
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>The sample bundles, the UI root with its containers and a main camera over a dark backdrop.</summary>
    private EngineCamera Stage()
    {
        BundleBuilder.Build(BundleContent.ReadFolder(Path.Combine(RepositoryRoot(), "content", "assets")), GlobalPath.PATH_STREAM_ASSET, GlobalPath.GetPlantformName);
        CPlatformDepend.ClearData();
        new GameObject("loader").AddComponent<CLoaderMgr>().LoadMainMinifest();
        UIStage.Ensure();
        var main = GameObject.Find("Main Camera")!;
        main.Tag = EngineCamera.MainCameraTag;
        var camera = main.AddComponent<EngineCamera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.08f);
        camera.FieldOfView = 55f;
        main.AddComponent<CCameraControl>();
        return camera;
    }

    private void Shoot(string name, int frames = 3)
    {
        var path = Path.Combine(_folder, name);
        new RaylibWindowDriver(_engine, new WindowOptions { Width = Width, Height = Height, Frames = frames, ScreenshotPath = path }).Run();
        if (Environment.GetEnvironmentVariable("KEEL_SHOTS") is { } keep) File.Copy(path, Path.Combine(keep, name), overwrite: true);
        _image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    /// <summary>A pixel of the last shot, counted like screen points: from the bottom left.</summary>
    private (int R, int G, int B) At(float x, float y)
    {
        var i = ((Height - 1 - (int)y) * Width + (int)x) * 3;
        return (_image!.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    private static GameObject Block(string name, Vector3 at, Color color, float size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube(size);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color, BuiltinShaders.UnlitTransparent);
        return go;
    }

    [DisplayFact]
    public void The_minimap_shows_the_ground_from_above_with_the_players_marker_where_the_player_is()
    {
        Stage();
        var views = CMonUIManager.GetInstance();
        Assert.NotNull(UIStage.Loader().LoadSync("sce_ground", ASSET_TYPE.GO, true));
        var player = Block("player", new Vector3(6f, 0.5f, 4f), Color.Red, 0.5f);
        var marker = (GameObject)UIStage.Loader().LoadSync("map_marker", ASSET_TYPE.GO, true)!;
        marker.Transform.SetParent(player.Transform, worldPositionStays: false);
        marker.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        Assert.NotNull(views.CreateUISync("ui_minimap", "ui_minimap", "", ""));
        var map = (CRealMap)views.GetComp("ui_minimap_tex", "ui_minimap", "CRealMap")!;
        map.SetTargetTrans(player.Transform);
        map.SetCameraParams(65f, 15f, 0f, 6f);
        for (var i = 0; i < 240; i++) _engine.Step(1f / 60);
        Shoot("minimap.png");

        // The picture sits at the top right: 200 design pixels, centred 520 right of and 240 above the middle.
        var camera = map.mapCamera!;
        Vector2 OnMap(Vector3 world)
        {
            var v = camera.WorldToViewportPoint(world);
            return new Vector2(Width / 2f + 520f - 100f + v.X * 200f, Height / 2f + 240f - 100f + v.Y * 200f);
        }
        var feet = player.Transform.Position with { Y = 0.22f };
        var centre = OnMap(player.Transform.Position);
        Assert.InRange(centre.X, 1150f, 1170f);
        var body = At(centre.X, centre.Y);
        Assert.True(body.R > 150 && body.G < 90, $"player pixel {body}");
        // The blue marker around the player's feet, on the side away from the player's block.
        var disc = OnMap(feet + new Vector3(0.8f, 0f, 0f));
        var blue = At(disc.X, disc.Y);
        Assert.True(blue.B > blue.R + 60 && blue.B > 150, $"marker pixel {blue}");
        // Seen from above, ground fills the picture up to its top edge: green, no sky.
        foreach (var (x, y) in new[] { (0.1f, 0.9f), (0.9f, 0.95f), (0.15f, 0.1f) })
        {
            var ground = At(Width / 2f + 420f + x * 200f, Height / 2f + 140f + y * 200f);
            Assert.True(ground.G > ground.B + 20 && ground.G > 80, $"ground pixel {ground} at ({x}, {y})");
        }
    }

    [DisplayFact]
    public void A_model_in_the_studio_shows_inside_the_ui_over_the_panel_behind_it()
    {
        Stage();
        var views = CMonUIManager.GetInstance();
        Assert.NotNull(views.CreateUISync("ui_character", "ui_character", "", ""));
        var screen = (CUI3DScreen)views.GetComp("ui_character_model", "ui_character", "CUI3DScreen")!;
        screen.OpenStudio("ui_character_studio");
        var studio = screen.uiStudio!;
        Assert.Equal(1, studio.mModelCount);
        // A tall green block stands on the studio's pedestal.
        var model = Block("model", Vector3.Zero, Color.Green, 1f);
        model.Transform.LocalScale = new Vector3(0.8f, 2f, 0.8f);
        var holder = new GameObject("holder");
        model.Transform.SetParent(holder.Transform, worldPositionStays: false);
        model.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        studio.AddModel(holder);
        Shoot("studio.png");

        // The picture: 360 design pixels, centred 330 left of and 50 above the middle of the screen.
        float cx = Width / 2f - 330f, cy = Height / 2f + 50f;
        var inside = At(cx, cy);
        Assert.True(inside.G > 180 && inside.R < 80 && inside.B < 80, $"model pixel {inside}");
        // Beside the model the clear picture lets the dark panel show.
        var beside = At(cx + 150f, cy + 120f);
        Assert.True(beside.R < 70 && beside.G < 70 && beside.B < 80, $"panel pixel {beside}");
        // Below the model's feet, the blue rim of the studio's own pedestal, seen edge on.
        var rim = 0;
        for (var y = cy - 180f; y < cy - 150f; y++)
            if (At(cx + 80f, y) is var p && p.B > p.R + 60) rim++;
        Assert.True(rim > 0, "no pedestal rim below the model");
    }

    [DisplayFact]
    public void Bloom_brightens_the_picture_and_erasing_makes_pixels_of_a_ui_texture_transparent()
    {
        var camera = Stage();
        camera.BackgroundColor = new Color(0f, 0f, 0.6f);
        var grey = Block("grey", new Vector3(0f, 0f, 6f), new Color(0.55f, 0.55f, 0.55f), 2f);
        Shoot("plain.png");
        var plain = At(Width / 2f, Height / 2f);

        var bloom = IMGE_Bloom.GetInstance()!;
        Assert.Same(camera.GameObject, bloom.GameObject);
        Shoot("bloom.png");
        var bright = At(Width / 2f, Height / 2f);
        Assert.True(bright.R > plain.R + 40, $"bloom {bright} over {plain}");
        bloom.IsActice = false;
        EngineObject.Destroy(grey);

        // A red picture over the blue backdrop, erased in its middle.
        var picture = new Texture2D(64, 64) { Name = "red" };
        Array.Fill(picture.Pixels, new Color32(255, 0, 0, 255));
        picture.Apply();
        var go = new GameObject("scratch");
        var widget = go.AddComponent<UITexture>();
        widget.width = 256;
        widget.height = 256;
        widget.MainTexture = picture;
        UIRoot.Setup(go, Layers.UI);
        var erase = go.AddComponent<CErasePixel>();
        _engine.Step(1f / 60);
        erase.radius = 12;
        erase.EraseAt(32, 32);
        Assert.Equal(0, erase.Picture!.GetPixel(32, 32).A);
        Assert.Equal(255, picture.GetPixel(32, 32).A);
        Shoot("erase.png");
        var hole = At(Width / 2f, Height / 2f);
        Assert.True(hole.B > 120 && hole.R < 60, $"erased pixel {hole}");
        var edge = At(Width / 2f + 110f, Height / 2f + 110f);
        Assert.True(edge.R > 200 && edge.B < 60, $"picture pixel {edge}");
    }

    private static string RepositoryRoot()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Keel.slnx"))) folder = Path.GetDirectoryName(folder)!;
        return folder;
    }
}
