namespace Keel.Engine;

/// <summary>
/// A perspective view from the object's position along its forward (+z) axis. The main camera
/// is the one on the object tagged "MainCamera", or else on the object named "Main Camera".
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    public const string MainCameraName = "Main Camera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in rising depth order; the later ones draw over the earlier.</summary>
    public float Depth { get; set; }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>A mask of layers (<see cref="Layers.GetMask"/>); renderers on other layers are not drawn by this camera.</summary>
    public int CullingMask { get; set; } = Layers.AllMask;

    /// <summary>The current engine's main camera, or none.</summary>
    public static Camera? Main => Engine.Current.Rendering.MainCamera;

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() => Engine.Current.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Current.Rendering.Remove(this);
}
