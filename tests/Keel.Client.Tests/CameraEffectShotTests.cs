/*
 * Renders small scenes in a window and checks pixels of the saved screenshot. The constructor sets
 * up the session, a UI root and the main camera. A test then sets colours, starts an effect and
 * calls Shoot, which runs the window for a fixed number of frames and loads the picture as a Shot.
 * The test framework creates a new instance for each case, so engine, camera and folder are not
 * shared, and Dispose removes the folder.
 */
using System.Globalization;
using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Session;
using StbImageSharp;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Client.Tests;

/// <summary>The camera's full-screen effects drawn in a window: the old-film grey, and the blur of a short camera-path leg.</summary>
[Collection(InProcessWindow.Name)]
public sealed class CameraEffectShotTests : IDisposable
{
    private const int Width = 320;
    private const int Height = 240;
    private readonly string _folder = Directory.CreateTempSubdirectory("keel-camfx-").FullName;
    private readonly Keel.Engine.Engine _engine = new();
    private readonly EngineCamera _camera;

    public CameraEffectShotTests()
    {
        // Field initialisers run before this body, so the engine already exists when the session
        // and the objects are created.
        _ = new HostSession();
        Log.EchoToConsole = false;
        _ = new GameObject(CCameraControl.UiRootName) { Layer = Layers.UI };
        var cameraObject = new GameObject(CCameraControl.MainCameraName) { Tag = EngineCamera.MainCameraTag };
        _camera = cameraObject.AddComponent<EngineCamera>();
        _camera.ClearFlags = CameraClearFlags.SolidColor;
        // Added last, once the objects with the UI root and main camera names exist. The blur test
        // later fetches a CamPathTween that it never adds itself, so it depends on this set-up.
        cameraObject.AddComponent<CCameraControl>();
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_classic_film_effect_draws_the_picture_grey()
    {
        _camera.BackgroundColor = new Color(0.1f, 0.6f, 0.2f);
        Cube(Color.Red, new Vector3(-1.5f, 0f, 6f));
        Cube(Color.Blue, new Vector3(1.5f, 0f, 6f));
        CCamEffectMgr.GetInstance()!.Play(CCamEffectMgr.ClassicFilm, 0);

        var shot = Shoot(2);
        // The cubes are centred at z 6 but sampled at z 5, the front face for an edge of 2.
        var red = shot.At(_camera.WorldToScreenPoint(new Vector3(-1.5f, 0f, 5f)));
        var blue = shot.At(_camera.WorldToScreenPoint(new Vector3(1.5f, 0f, 5f)));
        var back = shot.At(new Vector3(Width / 2f, Height - 10f, 0f));
        // Equal channels within 3 count as grey, and R above 10 rules out a picture that is simply
        // black.
        foreach (var pixel in new[] { red, blue, back }) Assert.True(Spread(pixel) <= 3 && pixel.R > 10, $"not grey: {pixel}");
        // Grey, but each by its own brightness: the picture is still there.
        Assert.True(Math.Abs(red.R - blue.R) > 20 && Math.Abs(back.R - blue.R) > 20, $"red {red}, blue {blue}, back {back}");
    }

    /// <summary>
    /// With 80 % of the old picture kept, red is 0.8 * 255 = 204 and blue 0.2 * 255 = 51. The 0.6
    /// leg expects plain blue.
    /// </summary>
    [DisplayTheory]
    [InlineData(0.3f, 204, 0, 51)]
    [InlineData(0.6f, 0, 0, 255)]
    public void A_short_path_leg_blurs_the_picture_and_a_longer_one_does_not(float tween, int r, int g, int b)
    {
        _camera.BackgroundColor = Color.Red;
        // The path is separated by commas, so a culture that writes 0.3 as "0,3" would add a
        // field; the invariant culture prevents that.
        _camera.GetComponent<CamPathTween>()!.SetPath(string.Create(CultureInfo.InvariantCulture, $"0,0,0,0,0,{tween},30"));
        // Two red frames, then blue: blurred, 80 % of the red stays in the third.
        _camera.GameObject.AddComponent<TurnBlue>().OnFrame = 3;

        // The frame count must match OnFrame, so that the shot shows the very frame in which the
        // colour changes.
        var centre = Shoot(3).At(new Vector3(Width / 2f, Height / 2f, 0f));
        Assert.True(Math.Abs(centre.R - r) <= 8 && Math.Abs(centre.G - g) <= 8 && Math.Abs(centre.B - b) <= 8, $"expected about ({r}, {g}, {b}), got {centre}");
    }

    private sealed class TurnBlue : Component
    {
        private int _frames;

        public int OnFrame { get; set; }

        protected override void Update()
        {
            // Counting before comparing makes the first update number 1, and the equality lets the
            // change happen once.
            if (++_frames == OnFrame) GetComponent<EngineCamera>()!.BackgroundColor = Color.Blue;
        }
    }

    private static void Cube(Color color, Vector3 at)
    {
        var go = new GameObject("cube");
        go.Transform.Position = at;
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube(2f);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent)) { Color = color };
    }

    /// <summary>
    /// The gap between the strongest and weakest channel: (90, 91, 89) gives 2, pure red 255.
    /// </summary>
    private static int Spread((int R, int G, int B) p) => Math.Max(p.R, Math.Max(p.G, p.B)) - Math.Min(p.R, Math.Min(p.G, p.B));

    private Shot Shoot(int frames)
    {
        var path = Path.Combine(_folder, "shot.png");
        // Run has to return before the file is read, since the driver writes the screenshot while
        // it runs.
        new RaylibWindowDriver(_engine, new WindowOptions { Width = Width, Height = Height, Frames = frames, ScreenshotPath = path }).Run();
        return new Shot(ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue));
    }

    /// <summary>A window's picture, read at screen points (y from the bottom).</summary>
    private sealed record Shot(ImageResult Image)
    {
        public (int R, int G, int B) At(Vector3 screen)
        {
            var x = Math.Clamp((int)screen.X, 0, Image.Width - 1);
            // Image rows count from the top, so y is flipped: in a picture 240 high, screen y 230
            // is row 9. Clamping keeps points outside the window on the nearest edge pixel.
            var y = Math.Clamp(Image.Height - 1 - (int)screen.Y, 0, Image.Height - 1);
            // Three bytes per pixel, which holds because Shoot loads the image as RedGreenBlue.
            var i = (y * Image.Width + x) * 3;
            return (Image.Data[i], Image.Data[i + 1], Image.Data[i + 2]);
        }
    }
}
