using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.Tests.Camera;

/// <summary>
/// A fresh client with the start scene's camera: the main camera with its camera control (whose
/// render links are recorded), the UI and sound roots, and a target the camera follows.
/// </summary>
internal sealed class CameraRig
{
    public readonly Keel.Engine.Engine Engine = new();
    public readonly Keel.Host.Session.HostSession Session = new();
    public readonly GameObject CameraObject;
    public readonly EngineCamera Camera;
    public readonly RecordingLinks Links;
    public readonly CCameraControl Control;
    public readonly Transform Target;

    public CameraRig()
    {
        Log.EchoToConsole = false;
        new GameObject(CCameraControl.UiRootName) { Layer = Layers.UI };
        new GameObject(CCameraControl.SoundRootName);
        CameraObject = new GameObject(CCameraControl.MainCameraName) { Tag = EngineCamera.MainCameraTag };
        Camera = CameraObject.AddComponent<EngineCamera>();
        CameraObject.AddComponent<ScriptedTouches>();
        Links = CameraObject.AddComponent<RecordingLinks>();
        Control = CameraObject.AddComponent<CCameraControl>();
        Target = new GameObject("player").Transform;
        Target.Position = new Vector3(3, 1, -2);
        Control.SetTargetTrans(Target);
    }

    public Transform CameraTransform => CameraObject.Transform;

    /// <summary>Frames as the start-up driver runs them: the engine's steps with the camera control's input and placement.</summary>
    public void Frames(float seconds, int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Step(seconds);
            Control.OnUpdate();
            Control.OnLateUpdate();
        }
    }
}
