using System.Numerics;
using Keel.Engine;
using Keel.Host.Script;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.Camera;

/// <summary>
/// Flies the main camera through a scripted path for cut-scenes: to each key point over its tween
/// time, held there for its stay time, then on to the next. The follow camera stands aside while
/// it runs. A path is one text: key points separated by "|", each seven numbers separated by ","
/// (x, y, z, pitch, yaw, tween time, stay time). Short legs blur the screen.
/// </summary>
[ScriptVisible]
public sealed class CamPathTween : Component
{
    /// <summary>Legs this short or shorter (but not instant) are blurred.</summary>
    public const float BlurredLegSeconds = 0.5f;

    public const float FarPlane = 300f;

    public const float BlurAmount = 0.8f;

    private static readonly char[] PointSeparator = ['|'];

    public bool IsTrigger;
    public bool isUseFormatStr;
    public string? formatStr;
    public string[]? pathStr;
    private bool m_endResetMainCam = true;
    private string m_endEvent = "";
    public float curTweenTime;
    public float curStayTime;
    public int curPathIndex;
    public PointPath? curNode;
    public float useTweenTime;
    public float useStayTime;
    public bool isTween;
    public Vector3 lastCameraPos;
    public Vector3 lastCameraEuler;
    public float rate;
    public PointPath[]? curPath;
    public GameObject? mainCamera;

    /// <summary>Whether the camera follows its target again when the path ends.</summary>
    [ScriptVisible]
    public bool EndResetMainCam
    {
        get => m_endResetMainCam;
        set => m_endResetMainCam = value;
    }

    /// <summary>The script event posted when the path ends; empty posts none.</summary>
    [ScriptVisible]
    public string EndEvent
    {
        get => m_endEvent;
        set => m_endEvent = value ?? "";
    }

    protected override void Start() => TakeMainCamera();

    /// <summary>
    /// Starts the path given, or the stored one. A path already running keeps going from its next point.
    /// </summary>
    /// <exception cref="FormatException">A key point has fewer than seven numbers or one that is not a number; nothing starts.</exception>
    [ScriptVisible]
    public void SetPath(string? pPathStr)
    {
        if (pPathStr is not null || isUseFormatStr)
        {
            if (string.IsNullOrEmpty(formatStr)) formatStr = pPathStr;
            pathStr = (formatStr ?? "").Split(PointSeparator, StringSplitOptions.RemoveEmptyEntries);
        }
        else if (pathStr is not null)
        {
            formatStr = string.Join("|", pathStr);
        }

        if (curPath is null)
        {
            if (pathStr is null) return;
            curPath = ParsePoints(pathStr);
        }

        if (CCameraControl.GetInstance() is { } control) control.IsFollow = false;
        Enabled = true;
        GetNextNode();
    }

    /// <summary>Stops the path at once: the blur goes off, then the path ends as if its last point was done.</summary>
    [ScriptVisible]
    public void EndTween()
    {
        SetMotionBlur(false);
        clearData();
    }

    /// <summary>The camera follows its target again, with the usual far plane.</summary>
    [ScriptVisible]
    public void ResetMainCam()
    {
        if (CCameraControl.GetInstance() is { } control) control.IsFollow = true;
        SetFarPlane();
    }

    protected override void Update()
    {
        StepPath(Time.DeltaTime);
        if (!IsTrigger) return;
        IsTrigger = false;
        SetPath(null);
    }

    /// <summary>A bad text would otherwise stay stored and shadow every later path, so it is dropped before the error goes up.</summary>
    private PointPath[] ParsePoints(string[] texts)
    {
        var points = new PointPath[texts.Length];
        try
        {
            for (var i = 0; i < texts.Length; i++) points[i] = PointPath.Parse(texts[i]);
        }
        catch (FormatException)
        {
            formatStr = null;
            pathStr = null;
            throw;
        }
        return points;
    }

    private void GetNextNode()
    {
        if (curPath is null || curPathIndex >= curPath.Length)
        {
            clearData();
            return;
        }
        var node = curPath[curPathIndex];
        curNode = node;
        curTweenTime = node.tweenTime;
        curStayTime = node.stayTime;
        if (TakeMainCamera() is { } camera)
        {
            lastCameraPos = camera.Transform.Position;
            lastCameraEuler = camera.Transform.LocalEulerAngles;
        }
        useTweenTime = 0f;
        useStayTime = 0f;
        curPathIndex++;
        if (curTweenTime > 0f && curTweenTime <= BlurredLegSeconds) SetMotionBlur(true);
        isTween = true;
        SetFarPlane();
    }

    private void StepPath(float deltaTime)
    {
        if (!isTween || curNode is not { } node) return;
        var camera = TakeMainCamera()?.Transform;
        if (useTweenTime < curTweenTime)
        {
            useTweenTime += deltaTime;
            rate = useTweenTime / curTweenTime;
            if (camera is null) return;
            // The last tween frame may pass the end of the leg; the camera stops at the point, not beyond it.
            var done = Math.Clamp(rate, 0f, 1f);
            camera.Position = Vector3.Lerp(lastCameraPos, node.pos, done);
            camera.LocalEulerAngles = LerpAngles(lastCameraEuler, node.euler, done);
            return;
        }

        if (camera is not null)
        {
            if (camera.Position != node.pos) camera.Position = node.pos;
            if (camera.LocalEulerAngles != node.euler) camera.LocalEulerAngles = node.euler;
        }
        if (useStayTime < curStayTime)
        {
            useStayTime += deltaTime;
            return;
        }
        SetMotionBlur(false);
        GetNextNode();
    }

    /// <summary>
    /// Angles from <paramref name="from"/> towards <paramref name="to"/>: a start angle above 180 counts
    /// as negative, so that a turn from 350 to 10 goes through 0.
    /// </summary>
    internal static Vector3 LerpAngles(Vector3 from, Vector3 to, float rate) => new(
        from.X + (to.X - Signed(from.X)) * rate,
        from.Y + (to.Y - Signed(from.Y)) * rate,
        Signed(from.Z));

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private void clearData()
    {
        curPath = null;
        curNode = null;
        curTweenTime = 0f;
        curStayTime = 0f;
        useTweenTime = 0f;
        useStayTime = 0f;
        curPathIndex = 0;
        rate = 0f;
        formatStr = "";
        isTween = false;
        if (m_endResetMainCam)
        {
            if (CCameraControl.GetInstance() is { } control) control.m_isFollow = true;
            SetFarPlane();
        }
        if (m_endEvent.Length > 0) CLuaManager.GetInstance()?.CallLuaFunc(m_endEvent, null);
        Enabled = false;
    }

    private void SetMotionBlur(bool on)
    {
        var blur = GetComponent<MotionBlur>();
        if (!on)
        {
            if (blur is not null) blur.Enabled = false;
            return;
        }
        if (blur is null)
        {
            blur = AddComponent<MotionBlur>();
            blur.Shader = Shader.Find(BuiltinShaders.MotionBlur);
            blur.BlurAmount = BlurAmount;
        }
        blur.Enabled = true;
    }

    private void SetFarPlane()
    {
        if (TakeMainCamera()?.GetComponent<EngineCamera>() is { } camera) camera.FarClipPlane = FarPlane;
    }

    /// <summary>The main camera's object, from the camera control; looked up again while there is none.</summary>
    private GameObject? TakeMainCamera()
    {
        if (mainCamera is { IsAlive: true }) return mainCamera;
        mainCamera = CCameraControl.GetInstance()?.mainCamera?.GameObject;
        return mainCamera;
    }
}
