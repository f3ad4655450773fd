using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Keel.Benchmarks.UI;

/// <summary>
/// One drawn frame of 1,000 labels and 2,000 sprites in 10 panels: the engine's UI (its frame
/// step, the panels' draw calls sorted into the UI camera's list, the backend) against raw
/// Raylib drawing the very same quads and glyphs with one textured-rectangle call each (the
/// floor). Needs a display (xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class UIFrameBenchmarks
{
    private UIBenchScene? _scene;
    private RaylibRenderBackend? _backend;
    private readonly List<(RlTexture Texture, Rectangle Source, Rectangle Target, Raylib_cs.Color Tint)> _quads = new();
    private readonly List<RlTexture> _textures = new();

    [GlobalSetup]
    public void Setup()
    {
        if (RaylibWindowDriver.WhyNoWindow() is { } reason) throw new InvalidOperationException(reason);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Keel UI benchmark");
        Raylib.SetTargetFPS(0);
        _scene = new UIBenchScene();
        _backend = new RaylibRenderBackend(null);
        CollectQuads();
    }

    [Benchmark(Baseline = true)]
    public void RaylibQuads()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        foreach (var (texture, source, target, tint) in _quads) Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, tint);
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void EngineUiFrame()
    {
        _scene!.Engine.Step(1f / 60f);
        SceneRenderer.Draw(_scene.Engine, _backend!);
        _backend!.EndFrame();
    }

    /// <summary>The quads the engine drew, as screen rectangles with their texture rects, for the floor to draw directly.</summary>
    private void CollectQuads()
    {
        var byTexture = new Dictionary<Keel.Engine.Texture2D, RlTexture>();
        foreach (var panel in _scene!.PanelList)
            for (var c = 0; c < panel.drawCallCount; c++)
            {
                var call = panel.GetDrawCall(c);
                if (call.Texture is not Keel.Engine.Texture2D texture) continue;
                if (!byTexture.TryGetValue(texture, out var gpu))
                {
                    gpu = Upload(texture);
                    byTexture[texture] = gpu;
                    _textures.Add(gpu);
                }
                var v = call.Mesh.Vertices;
                var uv = call.Mesh.Uv;
                for (var q = 0; q < call.QuadCount; q++)
                {
                    var min = v[q * 4];
                    var max = v[q * 4 + 2];
                    var source = new Rectangle(uv[q * 4].X * texture.Width, uv[q * 4].Y * texture.Height,
                        (uv[q * 4 + 2].X - uv[q * 4].X) * texture.Width, (uv[q * 4 + 2].Y - uv[q * 4].Y) * texture.Height);
                    var target = new Rectangle(min.X + 640f, 360f - max.Y, max.X - min.X, max.Y - min.Y);
                    _quads.Add((gpu, source, target, Raylib_cs.Color.White));
                }
            }
    }

    private static unsafe RlTexture Upload(Keel.Engine.Texture2D texture)
    {
        fixed (Color32* pixels = texture.Pixels)
        {
            var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var texture in _textures) Raylib.UnloadTexture(texture);
        _backend?.Dispose();
        Raylib.CloseWindow();
    }
}
