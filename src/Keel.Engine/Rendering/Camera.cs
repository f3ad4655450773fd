using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// A view from the object's position along its forward (+z) axis, perspective or orthographic,
/// into the screen or into a render texture. The main camera is the one on the object tagged
/// "MainCamera", or else on the object named "Main Camera". Screen positions are measured like
/// input: pixels from the bottom left, y up; viewport positions run 0 to 1 over the camera's rect;
/// the z of both is the distance in front of the camera.
/// </summary>
public sealed class Camera : Component, IStateSerializable
{
    public const string MainCameraTag = "MainCamera";
    public const string MainCameraName = "Main Camera";

    private float[] _layerCullDistances = new float[Layers.Count];

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in rising depth order; the later ones draw over the earlier.</summary>
    public float Depth { get; set; }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>A mask of layers (<see cref="Layers.GetMask"/>); renderers on other layers are not drawn by this camera.</summary>
    public int CullingMask { get; set; } = Layers.AllMask;

    /// <summary>
    /// The farthest distance at which each of the 32 layers is drawn; 0 means the far plane. Read
    /// and set as a whole: the array handed out is a copy.
    /// </summary>
    public float[] LayerCullDistances
    {
        get => (float[])_layerCullDistances.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var copy = new float[Layers.Count];
            Array.Copy(value, copy, Math.Min(value.Length, Layers.Count));
            _layerCullDistances = copy;
        }
    }

    /// <summary>Cull distances measured from the camera's position rather than along its forward axis.</summary>
    public bool LayerCullSpherical { get; set; }

    /// <summary>The part of the screen or target texture drawn into, in 0 to 1 of its size.</summary>
    public Rect Rect { get; set; } = Rect.Unit;

    /// <summary>Multi-sample anti-aliasing wanted; kept for the game's settings (the backend draws without it).</summary>
    public bool AllowMsaa { get; set; } = true;

    /// <summary>High dynamic range wanted; kept for the game's settings (the backend's targets are 8 bits per channel).</summary>
    public bool AllowHdr { get; set; }

    /// <summary>Draw into this texture instead of the screen. Such cameras draw before the ones that draw to the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>The current engine's main camera, or none.</summary>
    public static Camera? Main => Engine.Current.Rendering.MainCamera;

    /// <summary>The pixels drawn into: <see cref="Rect"/> over the target texture or the screen.</summary>
    public Rect PixelRect
    {
        get
        {
            float width, height;
            if (TargetTexture is { } target) (width, height) = (target.Width, target.Height);
            else (width, height) = (Engine.Current.Screen.Width, Engine.Current.Screen.Height);
            var r = Rect;
            var x0 = Math.Clamp(r.X, 0f, 1f) * width;
            var y0 = Math.Clamp(r.Y, 0f, 1f) * height;
            var x1 = Math.Clamp(r.XMax, 0f, 1f) * width;
            var y1 = Math.Clamp(r.YMax, 0f, 1f) * height;
            return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
        }
    }

    public float Aspect
    {
        get
        {
            var pixels = PixelRect;
            return pixels.Height > 0f ? pixels.Width / pixels.Height : 1f;
        }
    }

    /// <summary>World to the camera's own space: x right, y up, z forward, without the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Whether something on <paramref name="layer"/> at <paramref name="worldPosition"/> is within the layer's cull distance.</summary>
    public bool WithinCullDistance(int layer, Vector3 worldPosition)
    {
        var limit = (uint)layer < Layers.Count ? _layerCullDistances[layer] : 0f;
        if (limit <= 0f) return true;
        var offset = worldPosition - Transform.Position;
        var distance = LayerCullSpherical ? offset.Length() : Vector3.Dot(offset, Transform.Forward);
        return distance <= limit;
    }

    /// <summary>Half the view's height at <paramref name="depth"/> in front of the camera.</summary>
    private float HalfHeightAt(float depth) =>
        Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * (MathF.PI / 360f)) * depth;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCameraMatrix);
        var half = HalfHeightAt(local.Z);
        return new Vector3(0.5f + local.X / (2f * half * Aspect), 0.5f + local.Y / (2f * half), local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfHeightAt(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2f * half * Aspect, (viewport.Y - 0.5f) * 2f * half, viewport.Z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pixels = PixelRect;
        return new Vector3(pixels.X + viewport.X * pixels.Width, pixels.Y + viewport.Y * pixels.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pixels = PixelRect;
        return new Vector3(
            pixels.Width > 0f ? (screen.X - pixels.X) / pixels.Width : 0f,
            pixels.Height > 0f ? (screen.Y - pixels.Y) / pixels.Height : 0f,
            screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a screen point: from the eye for perspective, along forward for orthographic.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(viewport with { Z = NearClipPlane });
        var direction = Orthographic ? Transform.Forward : Vector3.Normalize(origin - Transform.Position);
        return new Ray(origin, direction);
    }

    protected internal override void OnEnable() => Engine.Current.Rendering.Add(this);

    protected internal override void OnDisable() => Engine.Current.Rendering.Remove(this);

    protected internal override void OnCopied(CloneMap map) => _layerCullDistances = (float[])_layerCullDistances.Clone();

    /// <summary>A camera authored in a template (a studio's view); the target texture and cull distances are set at run time.</summary>
    public void WriteState(StateWriter writer)
    {
        writer.Write("orthographic", Orthographic);
        writer.Write("size", OrthographicSize);
        writer.Write("fieldOfView", FieldOfView);
        writer.Write("near", NearClipPlane);
        writer.Write("far", FarClipPlane);
        writer.Write("depth", Depth);
        writer.Write("clear", ClearFlags.ToString());
        UIState.WriteColor(writer, "background", BackgroundColor);
        writer.Write("cullingMask", CullingMask);
    }

    public void ReadState(StateReader reader)
    {
        Orthographic = reader.ReadBool("orthographic", Orthographic);
        OrthographicSize = reader.ReadFloat("size", OrthographicSize);
        FieldOfView = reader.ReadFloat("fieldOfView", FieldOfView);
        NearClipPlane = reader.ReadFloat("near", NearClipPlane);
        FarClipPlane = reader.ReadFloat("far", FarClipPlane);
        Depth = reader.ReadFloat("depth", Depth);
        if (Enum.TryParse<CameraClearFlags>(reader.ReadString("clear"), out var clear)) ClearFlags = clear;
        BackgroundColor = UIState.ReadColor(reader, "background", BackgroundColor);
        // Layers by name ("UI3D,Effect") or as a mask number.
        if (reader.ReadString("layers") is { Length: > 0 } names) CullingMask = Layers.GetMask(names.Split(','));
        else CullingMask = reader.ReadInt("cullingMask", CullingMask);
    }
}
