/*
 * Turns a scene's cameras and draw sources into backend calls. DrawFrame orders the cameras and
 * passes each active one to Render, which draws it straight to its output or, when it has image
 * effects, through temporary textures. Both ways go through DrawCamera, which has Collect fill and
 * sort the draw list and then sends runs of matching items as instanced draws. The lists and the
 * matrix array are fields reused from camera to camera, so their contents last only until the next
 * use.
 */
namespace Keel.Engine;

/// <summary>
/// Draws one frame of an engine into a backend: the cameras that draw into textures first, then
/// the ones that draw to the screen, each group by depth; per camera one sorted draw list, then
/// its image effects; the overlay last.
/// </summary>
public sealed class SceneRenderer
{
    private readonly List<Camera> _cameras = new();
    private readonly List<ImageEffect> _components = new();
    private readonly List<ImageEffect> _effects = new();
    private readonly DrawList _list = new();
    private System.Numerics.Matrix4x4[] _batch = new System.Numerics.Matrix4x4[64];

    /// <summary>Draws everything but does not end the frame, so that the caller can take a screenshot first.</summary>
    public static void Draw(Engine engine, IRenderBackend backend) => engine.Rendering.Drawer.DrawFrame(engine, backend);

    private void DrawFrame(Engine engine, IRenderBackend backend)
    {
        var scene = engine.Rendering;
        scene.Backend = backend;
        backend.BeginFrame(Color.Black);
        // The loop runs over this ordered copy, so cameras that enter or leave the scene meanwhile
        // don't shift it; one disabled by an earlier camera's effects is skipped by the check
        // below.
        OrderCameras(scene.Cameras);
        for (var i = 0; i < _cameras.Count; i++)
            if (_cameras[i].IsActiveAndEnabled) Render(scene, backend, _cameras[i]);
        backend.DrawOverlay(scene.Overlay);
        scene.TemporaryTextures.EndFrame();
    }

    /// <summary>The sorted draw list <paramref name="camera"/> would draw now; for tests and tools.</summary>
    public DrawList Collect(RenderScene scene, Camera camera)
    {
        // The same list is returned every time, so a caller must finish with it before the next
        // Collect.
        _list.Clear();
        var sources = scene.DrawSources;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            var layer = source.DrawLayer;
            if (!camera.Sees(layer)) continue;
            // Only renderers are culled by distance; other sources offer no position here.
            if (source is Renderer renderer && !camera.WithinCullDistance(layer, renderer.Transform.Position)) continue;
            source.CollectDraws(camera, _list);
        }
        _list.Sort();
        return _list;
    }

    private void OrderCameras(IReadOnlyList<Camera> cameras)
    {
        _cameras.Clear();
        for (var i = 0; i < cameras.Count; i++)
        {
            // Insertion keeps equal cameras in the order they were enabled.
            var camera = cameras[i];
            // Walks back past cameras that draw later: screen depth 0, texture depth 5, screen
            // depth -1 end up as texture 5, screen -1, screen 0.
            var at = _cameras.Count;
            while (at > 0 && DrawsAfter(_cameras[at - 1], camera)) at--;
            _cameras.Insert(at, camera);
        }
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        var aToScreen = a.TargetTexture is null;
        var bToScreen = b.TargetTexture is null;
        // Texture cameras come first whatever their depth, so screen cameras can show this frame's
        // textures.
        if (aToScreen != bToScreen) return aToScreen;
        return a.Depth > b.Depth;
    }

    private void Render(RenderScene scene, IRenderBackend backend, Camera camera)
    {
        _effects.Clear();
        _components.Clear();
        camera.GameObject.GetComponents(_components);
        // Disabled effects are left out here, so the last entry is truly the one that writes the
        // output.
        for (var i = 0; i < _components.Count; i++)
            if (_components[i].Enabled) _effects.Add(_components[i]);

        var output = camera.TargetTexture;
        var outputRect = camera.PixelRect;
        // Below one pixel there is nothing to draw, and the sizes cast to int further down would
        // become 0.
        if (outputRect.Width < 1f || outputRect.Height < 1f) return;
        if (_effects.Count == 0)
        {
            DrawCamera(scene, backend, camera, output, outputRect);
            return;
        }

        int width = (int)outputRect.Width, height = (int)outputRect.Height;
        var source = RenderTexture.GetTemporary(width, height, 24);
        DrawCamera(scene, backend, camera, source, new Rect(0f, 0f, width, height));
        scene.CurrentOutput = output;
        scene.CurrentOutputRect = outputRect;
        // Each effect reads the previous result. With three, the camera draws into A, then A goes
        // to B, B to C, and C to null, which stands for CurrentOutput. Each source is released
        // once its effect has read it.
        for (var i = 0; i < _effects.Count; i++)
        {
            var destination = i == _effects.Count - 1 ? null : RenderTexture.GetTemporary(width, height);
            _effects[i].OnRenderImage(source, destination);
            RenderTexture.ReleaseTemporary(source);
            if (destination is null) break;
            source = destination;
        }
        scene.CurrentOutput = null;
    }

    private void DrawCamera(RenderScene scene, IRenderBackend backend, Camera camera, RenderTexture? target, Rect pixelRect)
    {
        var list = Collect(scene, camera);
        backend.BeginCamera(camera, target, pixelRect, scene);
        for (var i = 0; i < list.Count;)
        {
            // The run's first item stands for all of it; only the world matrices differ per
            // instance. If items 0 to 2 match and 3 does not, three matrices go out in one call
            // and item 3 is drawn alone.
            ref readonly var item = ref list[i];
            var end = i + 1;
            while (end < list.Count && item.BatchesWith(list[end])) end++;
            if (end - i == 1) backend.Draw(item);
            else
            {
                // A run of 100 takes the array from 64 to 128; old contents needn't be kept, as
                // the next line refills it.
                if (_batch.Length < end - i) _batch = new System.Numerics.Matrix4x4[Math.Max(end - i, _batch.Length * 2)];
                for (var k = i; k < end; k++) _batch[k - i] = list[k].World;
                backend.DrawInstanced(item, _batch.AsSpan(0, end - i));
            }
            i = end;
        }
        backend.EndCamera();
    }
}
