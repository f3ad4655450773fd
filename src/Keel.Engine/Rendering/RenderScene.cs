using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// What one engine draws: its enabled cameras and renderers (they enter and leave as they are
/// enabled and disabled), other draw sources such as UI panels, the text overlay, the scene's
/// light and the global render settings.
/// </summary>
public sealed class RenderScene
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<IDrawSource> _sources = new();
    private readonly List<OverlayText> _overlay = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Everything cameras ask for draw items: the renderers and the added sources.</summary>
    public IReadOnlyList<IDrawSource> DrawSources => _sources;

    public RenderSettings Settings { get; } = new();

    public RenderTexturePool TemporaryTextures { get; } = new();

    /// <summary>The backend drawing this engine's frames, or none (headless).</summary>
    public IRenderBackend? Backend { get; internal set; }

    internal SceneRenderer Drawer { get; } = new();

    /// <summary>Where a blit to null goes while image effects run: the camera's target (null: the screen) and its pixels.</summary>
    internal RenderTexture? CurrentOutput { get; set; }

    internal Rect CurrentOutputRect { get; set; }

    /// <summary>Overlay lines, drawn in list order after the 3D scene.</summary>
    public List<OverlayText> Overlay => _overlay;

    /// <summary>Direction the sunlight travels, in world space.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    public Color SunColor { get; set; } = new(1f, 0.96f, 0.9f);

    public Color AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f);

    /// <summary>The enabled camera on the object tagged "MainCamera", else the one on the object named "Main Camera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
                if (camera.GameObject.Tag == Camera.MainCameraTag) return camera;
            foreach (var camera in _cameras)
                if (camera.GameObject.Name == Camera.MainCameraName) return camera;
            return null;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Renderer renderer)
    {
        // A copy made by instancing carries its original's slot, so check who sits there.
        if (IsListed(renderer)) return;
        renderer.RenderSlot = _renderers.Count;
        _renderers.Add(renderer);
        _sources.Add(renderer);
    }

    /// <summary>Adds a source that is not a renderer (a UI panel); adding it twice adds it once.</summary>
    public void AddDrawSource(IDrawSource source)
    {
        if (source is Renderer renderer) Add(renderer);
        else if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void RemoveDrawSource(IDrawSource source)
    {
        if (source is Renderer renderer) Remove(renderer);
        else _sources.Remove(source);
    }

    /// <summary>The sorted draw list that <paramref name="camera"/> draws this frame.</summary>
    public DrawList CollectDraws(Camera camera) => Drawer.Collect(this, camera);

    internal void Remove(Renderer renderer)
    {
        if (!IsListed(renderer)) return;
        var slot = renderer.RenderSlot;
        var last = _renderers[^1];
        _renderers[slot] = last;
        last.RenderSlot = slot;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RenderSlot = -1;
        _sources.Remove(renderer);
    }

    private bool IsListed(Renderer renderer)
    {
        var slot = renderer.RenderSlot;
        return slot >= 0 && slot < _renderers.Count && _renderers[slot] == renderer;
    }
}
