using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// The top of a UI tree. It lays the UI out at a design size (1280 × 720 by default) and scales
/// it to the window: the design height fits when the window is wider than the design, the design
/// width when it is narrower. Its scale makes one design pixel 2 / active height world units, so
/// that an orthographic UI camera of size 1 below it sees exactly the active size.
/// </summary>
[ScriptVisible]
public sealed class UIRoot : Component, IStateSerializable
{
    [ScriptVisible] public int manualWidth = 1280;
    [ScriptVisible] public int manualHeight = 720;

    /// <summary>The design-pixel size the screen shows now.</summary>
    [ScriptVisible]
    public Vector2 ActiveSize
    {
        get
        {
            var screen = Engine.Current.Screen;
            var aspect = screen.Height > 0 ? (float)screen.Width / screen.Height : 1f;
            var design = (float)manualWidth / manualHeight;
            return aspect >= design ? new Vector2(manualHeight * aspect, manualHeight) : new Vector2(manualWidth, manualWidth / aspect);
        }
    }

    [ScriptVisible]
    public int activeHeight => (int)MathF.Round(ActiveSize.Y);

    /// <summary>Screen pixels per design pixel.</summary>
    [ScriptVisible]
    public float pixelSizeAdjustment => Engine.Current.Screen.Height / ActiveSize.Y;

    /// <summary>The root above <paramref name="transform"/> (or on it), if any.</summary>
    public static UIRoot? FindFor(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<UIRoot>() is { } root) return root;
        return null;
    }

    /// <summary>
    /// Puts an object into the UI of <paramref name="layer"/>: under the UI root on that layer (a
    /// root with its camera is made when there is none), with the layer set on its whole tree.
    /// </summary>
    [ScriptVisible]
    public static void Setup(GameObject go, int layer)
    {
        var root = FindOrCreate(layer);
        SetLayer(go.Transform, layer);
        if (!go.Transform.IsChildOf(root.Transform)) go.Transform.SetParent(root.Transform, worldPositionStays: false);
    }

    /// <summary>The UI root on <paramref name="layer"/>, made with its camera when there is none.</summary>
    public static UIRoot FindOrCreate(int layer)
    {
        var cameras = Engine.Current.UI.EventCameras;
        for (var i = 0; i < cameras.Count; i++)
            if (FindFor(cameras[i].Transform) is { } found && found.GameObject.Layer == layer) return found;
        var go = new GameObject("UI Root") { Layer = layer };
        var root = go.AddComponent<UIRoot>();
        UICamera.Create(root, "UICamera");
        return root;
    }

    public static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (var i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    protected internal override void Awake() => ApplyScale();

    protected internal override void Update() => ApplyScale();

    private void ApplyScale()
    {
        var s = 2f / ActiveSize.Y;
        var scale = new Vector3(s, s, s);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("manualWidth", manualWidth);
        writer.Write("manualHeight", manualHeight);
    }

    public void ReadState(StateReader reader)
    {
        manualWidth = reader.ReadInt("manualWidth", manualWidth);
        manualHeight = reader.ReadInt("manualHeight", manualHeight);
    }
}
