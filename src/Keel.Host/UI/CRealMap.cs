/*
 * Awake builds a camera and a render texture and hands the texture to the UI widget; from then on
 * Update moves the camera. Each frame has two steps: while following is on and the target is
 * alive, the goal in cameraPos and cameraRot is recomputed from the target, and then the camera
 * eases towards that goal, whoever stored it. SetCameraPR writes the same two fields, so its
 * values last only while following is off or no living target is set. OnDestroy takes down what
 * Awake made.
 */
using System.Numerics;
using Keel.Engine;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.UI;

/// <summary>
/// A live map in a UI texture: a second camera, "Map Camera", follows a target from above and
/// behind and draws the scene into a render texture of the widget's size, easing towards its goal
/// every frame. Scene fog is off while the map exists, so that the view from above stays clear.
/// </summary>
[ScriptVisible]
public sealed class CRealMap : Component, IStateSerializable
{
    public const string MapCameraName = "Map Camera";

    [ScriptVisible] public UITexture? texture;
    [ScriptVisible] public bool isFollow = true;
    [ScriptVisible] public float angle;
    [ScriptVisible] public float distance;
    [ScriptVisible] public float offset;
    [ScriptVisible] public float speed;

    public GameObject? mapCameraGo;
    public EngineCamera? mapCamera;
    public RenderTexture? rt;
    public Transform? targetTrans;
    public Vector3 cameraPos;
    public Vector3 cameraRot;

    protected override void Awake()
    {
        texture ??= GetComponent<UITexture>();
        mapCameraGo = new GameObject(MapCameraName);
        // The camera object outlives scene loads, so OnDestroy has to destroy it explicitly.
        GameObject.DontDestroyOnLoad(mapCameraGo);
        mapCamera = mapCameraGo.AddComponent<EngineCamera>();
        // The main camera's view is copied once, here; without a main camera at this moment the
        // new camera keeps its own defaults.
        if (EngineCamera.Main is { } main)
        {
            mapCamera.CullingMask = main.CullingMask;
            mapCamera.FieldOfView = main.FieldOfView;
            mapCamera.ClearFlags = main.ClearFlags;
            mapCamera.BackgroundColor = main.BackgroundColor;
        }
        mapCamera.AllowMsaa = false;
        mapCamera.AllowHdr = false;
        // Sized once from the widget, or 256 a side without one; the floor of 1 keeps a widget of
        // zero width or height from asking for an empty texture.
        var width = Math.Max(1, texture?.width ?? 256);
        var height = Math.Max(1, texture?.height ?? 256);
        rt = new RenderTexture(width, height, 24, RenderTextureFormat.ARGB32) { Name = "MapTexture" };
        mapCamera.TargetTexture = rt;
        if (texture is not null) texture.MainTexture = rt;
    }

    protected override void Start() => Keel.Engine.Engine.Current.Rendering.Settings.Fog = false;

    /// <summary>The transform to follow.</summary>
    [ScriptVisible]
    public void SetTargetTrans(Transform? trans) => targetTrans = trans;

    [ScriptVisible]
    public void SetCameraParams(float angle, float distance, float offset, float speed)
    {
        this.angle = angle;
        this.distance = distance;
        this.offset = offset;
        this.speed = speed;
    }

    /// <summary>The goal position and Euler angles, for a map that does not follow.</summary>
    [ScriptVisible]
    public void SetCameraPR(float posX, float posY, float posZ, float rotX, float rotY, float rotZ)
    {
        cameraPos = new Vector3(posX, posY, posZ);
        cameraRot = new Vector3(rotX, rotY, rotZ);
    }

    [ScriptVisible]
    public void SetIsFollow(bool value) => isFollow = value;

    /// <summary>Puts the camera on its goal at once, without easing.</summary>
    [ScriptVisible]
    public void QuickTransform()
    {
        // Jumps to the goal last stored, so a newly set target counts only after an Update has
        // computed its goal.
        if (mapCamera is null) return;
        mapCamera.Transform.Position = cameraPos;
        mapCamera.Transform.LocalEulerAngles = cameraRot;
    }

    protected override void Update()
    {
        if (mapCamera is null) return;
        if (isFollow && targetTrans is { IsAlive: true } target)
        {
            // An arm of distance units back along z is tilted by angle about x and added to the
            // target, then offset raises the result along world y. With angle 0, distance 10,
            // offset 3 and a target at the origin, the goal is (0, 3, -10).
            var r = EulerAngles.ToQuaternion(angle, 0f, 0f);
            cameraPos = Vector3.Transform(new Vector3(0f, 0f, -distance), r) + target.Position;
            cameraPos.Y += offset;
            cameraRot = new Vector3(angle, 0f, 0f);
        }
        // The share of the remaining way covered this frame: speed 5 and a frame of 0.02 s give
        // 0.1. The clamp keeps a long frame from overshooting the goal, and speed 0 holds the
        // camera still.
        var t = Math.Clamp(Time.DeltaTime * speed, 0f, 1f);
        var camera = mapCamera.Transform;
        camera.Position = Vector3.Lerp(camera.Position, cameraPos, t);
        camera.LocalEulerAngles = Vector3.Lerp(camera.LocalEulerAngles, cameraRot, t);
    }

    protected override void OnDestroy()
    {
        Keel.Engine.Engine.Current.Rendering.Settings.Fog = true;
        if (mapCameraGo is not null) EngineObject.Destroy(mapCameraGo);
        // Cleared only if the widget still shows this map's texture, so a picture set by other
        // code stays; done before Release so that the widget does not keep a released texture.
        if (texture is { IsAlive: true } widget && ReferenceEquals(widget.MainTexture, rt)) widget.MainTexture = null;
        rt?.Release();
        mapCameraGo = null;
        mapCamera = null;
        rt = null;
        texture = null;
    }

    protected override void OnCopied(CloneMap map)
    {
        // The source's camera and texture are dropped from the copy, because the copy's OnDestroy
        // would otherwise destroy what the source still uses.
        texture = map.Map(texture);
        mapCameraGo = null;
        mapCamera = null;
        rt = null;
    }

    public void WriteState(StateWriter writer)
    {
        // Only the tuning values are saved; the target and the goal have to be set again after
        // loading.
        writer.Write("isFollow", isFollow);
        writer.Write("angle", angle);
        writer.Write("distance", distance);
        writer.Write("offset", offset);
        writer.Write("speed", speed);
    }

    public void ReadState(StateReader reader)
    {
        isFollow = reader.ReadBool("isFollow", true);
        angle = reader.ReadFloat("angle");
        distance = reader.ReadFloat("distance");
        offset = reader.ReadFloat("offset");
        speed = reader.ReadFloat("speed");
    }
}
