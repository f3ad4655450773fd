using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// The UI's event camera: an orthographic camera below a UI root that draws the root's layer and
/// hit-tests touches against the enabled box colliders on it (an enabled collider is what makes a
/// widget clickable). Of several hits the one drawn on top wins: the higher panel depth, then the
/// higher widget depth. Notices go to the <see cref="IUIEventReceiver"/>s of the hit object; press
/// and drag notices also go to the scroll view above it, so that lists drag from any item.
/// </summary>
[ScriptVisible]
public sealed partial class UICamera : Component
{
    /// <summary>How far (in screen pixels) a touch moves before it counts as a drag and no longer as a click.</summary>
    [ScriptVisible] public float dragThreshold = 8f;

    [ScriptVisible] public float longPressSeconds = 0.5f;

    /// <summary>The layers that take events; by default the camera's own object's layer.</summary>
    [ScriptVisible] public int eventReceiverMask = -1;

    private Camera? _camera;

    /// <summary>The camera that draws the UI and turns screen points into rays.</summary>
    [ScriptVisible]
    public Camera? cachedCamera => _camera ??= GetComponent<Camera>();

    /// <summary>Makes the UI camera of a root: orthographic, drawing only the root's layer, after the scene's cameras.</summary>
    public static UICamera Create(UIRoot root, string name)
    {
        var go = new GameObject(name) { Layer = root.GameObject.Layer };
        go.Transform.SetParent(root.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, -10000f);
        var camera = go.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        camera.NearClipPlane = 0.01f;
        camera.FarClipPlane = 100f;
        camera.ClearFlags = CameraClearFlags.Depth;
        // Effects shown between widgets live on "Back2d" and sort with the panels by render queue.
        camera.CullingMask = (1 << root.GameObject.Layer) | (1 << Layers.Back2d);
        camera.Depth = 10f;
        return go.AddComponent<UICamera>();
    }

    protected internal override void OnEnable() => Engine.Current.UI.EventCameras.Add(this);

    protected internal override void OnDisable()
    {
        var ui = Engine.Current.UI;
        ui.EventCameras.Remove(this);
        LosePress();
        if (ui.CurrentCamera == this) ui.CurrentCamera = null;
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _camera = null;
        CopyScratch();
    }

    protected internal override void Update()
    {
        KeepFarPlane();
        ProcessTouch(Engine.Current.Input);
    }

    /// <summary>Keeps the whole UI tree (its containers sit thousands of design pixels apart in depth) inside the clip planes.</summary>
    private void KeepFarPlane()
    {
        if (cachedCamera is not { } camera) return;
        var scale = Transform.LossyScale.Z;
        var far = 20000f * scale;
        if (far > 0f && MathF.Abs(camera.FarClipPlane - far) > 1e-4f) camera.FarClipPlane = far;
    }
}
