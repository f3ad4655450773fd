using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// The UI of one engine: its panels in drawing order, the event camera, the system font, and the
/// seams through which widgets load atlases, fonts and pictures by name (the host points them at
/// its bundle loader). Steps once per frame after the scene's own steps, drawn or headless.
/// </summary>
public sealed class UISystem
{
    /// <summary>The first render queue of automatically ordered panels: the transparent UI range.</summary>
    public const int FirstRenderQueue = 3000;

    private readonly List<UIPanel> _panels = new();
    private DynamicFont? _systemFont;
    private bool _systemFontTried;
    private Material? _default;
    private Material? _gray;
    private DebugGui? _gui;

    /// <summary>Enabled panels in drawing order: by depth, a panel's depth counting from the panels above it (equal depths keep the order they were enabled in).</summary>
    public IReadOnlyList<UIPanel> Panels => _panels;

    /// <summary>Loads an atlas by name, such as through the bundle loader; null when none is set or the name is unknown.</summary>
    public Func<string, UIAtlas?>? AtlasLoader { get; set; }

    /// <summary>Loads a font by name; null when none is set or the name is unknown.</summary>
    public Func<string, UIFont?>? FontLoader { get; set; }

    /// <summary>Loads a picture by name and load kind (see <see cref="UITexture"/>); null when none is set or it fails.</summary>
    public Func<string, int, Texture2D?>? TextureLoader { get; set; }

    /// <summary>The camera whose events are being sent now, or the last one that handled a touch.</summary>
    public UICamera? CurrentCamera { get; internal set; }

    internal List<UICamera> EventCameras { get; } = new();

    /// <summary>The object keyboard input goes to.</summary>
    internal GameObject? Selected { get; set; }

    internal Vector3 LastWorldPosition { get; set; }

    internal List<IUIEventReceiver> SelectScratch { get; } = new();

    /// <summary>The dynamic font of this machine's CJK face; null (once warned) when there is none.</summary>
    public DynamicFont? SystemFont
    {
        get
        {
            if (_systemFontTried) return _systemFont;
            _systemFontTried = true;
            var face = SystemFonts.LoadCjkFace();
            if (face is not null) _systemFont = new DynamicFont("system", face);
            return _systemFont;
        }
        set
        {
            _systemFont = value;
            _systemFontTried = true;
        }
    }

    /// <summary>The UI material: unlit, transparent, tinted by vertex colours.</summary>
    public Material DefaultMaterial => _default ??= new Material(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent)) { Name = "UI" };

    /// <summary>The material of greyed-out widgets: the same, drawn in shades of grey.</summary>
    public Material GrayMaterial => _gray ??= new Material(BuiltinShaders.Get(BuiltinShaders.UnlitGray)) { Name = "UI Gray" };

    /// <summary>Times any panel rebuilt its draw calls; tools and tests read it.</summary>
    public int RebuildCount { get; internal set; }

    internal void Add(UIPanel panel)
    {
        if (_panels.Contains(panel)) return;
        _panels.Add(panel);
    }

    internal void Remove(UIPanel panel)
    {
        _panels.Remove(panel);
    }

    /// <summary>The immediate-mode GUI of debugging tools.</summary>
    public DebugGui Gui => _gui ??= new DebugGui();

    /// <summary>The frame's UI work: every panel refreshes what changed, then render queues follow the panel order.</summary>
    public void Update()
    {
        _gui?.EndFrame();
        for (var i = 0; i < _panels.Count; i++) _panels[i].Refresh();
        // Re-parenting moves a panel among others without telling it, so the order is checked every frame.
        SortPanels();
        AssignRenderQueues();
    }

    private void SortPanels()
    {
        for (var i = 0; i < _panels.Count; i++) _panels[i].CachedSortDepth = _panels[i].SortDepth;
        // Insertion sort: stable, allocation-free, and panels are nearly always in order already.
        for (var i = 1; i < _panels.Count; i++)
        {
            var panel = _panels[i];
            var at = i;
            var depth = panel.CachedSortDepth;
            while (at > 0 && _panels[at - 1].CachedSortDepth > depth)
            {
                _panels[at] = _panels[at - 1];
                at--;
            }
            _panels[at] = panel;
        }
    }

    private void AssignRenderQueues()
    {
        var next = FirstRenderQueue;
        for (var i = 0; i < _panels.Count; i++)
        {
            var panel = _panels[i];
            switch (panel.RenderQueue)
            {
                case UIPanelRenderQueue.Automatic:
                    panel.AssignQueue(next, sameForAll: false);
                    next += Math.Max(1, panel.DrawCallCount);
                    break;
                case UIPanelRenderQueue.StartAt:
                    panel.AssignQueue(panel.StartingRenderQueue, sameForAll: false);
                    next = panel.StartingRenderQueue + Math.Max(1, panel.DrawCallCount);
                    break;
                default:
                    panel.AssignQueue(panel.StartingRenderQueue, sameForAll: true);
                    break;
            }
        }
    }

    /// <summary>Loads an atlas through <see cref="AtlasLoader"/>, warning once per missing name.</summary>
    internal UIAtlas? LoadAtlas(string name)
    {
        if (name.Length == 0) return null;
        return AtlasLoader?.Invoke(name);
    }
}
