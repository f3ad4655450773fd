using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Input;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.UI;

/// <summary>
/// What the camera control asks of the UI, answered by the toolkit: whether a touch is over UI,
/// the containers' widgets, the design size, the joystick, the head plates' placement, the render
/// settings, and UI events through the view manager.
/// </summary>
public sealed class CameraUILinks : Component, ICameraControlLinks
{
    public bool IsOverUi(Vector2 screenPosition) => UICamera.IsOverUI(screenPosition);

    /// <summary>Presses the on-screen joystick; false when the scene has none.</summary>
    public bool PressJoystick()
    {
        if (CJoySystem.GetInstance() is not { } joystick) return false;
        joystick.IsPress = true;
        return true;
    }

    public void SendUiEvent(string eventId) => CMonUIManager.GetInstance().SendEvent(eventId, null, "", "");

    public void LateUpdateHeadPlates() => CAvatarHeadUIManager.Existing?.OnLateUpdate();

    public void AddContainerWidget(GameObject container, int depth)
    {
        var widget = container.GetComponent<UIContainerWidget>() ?? container.AddComponent<UIContainerWidget>();
        widget.depth = depth;
        // Each container draws its views as a panel of its own, so a later container draws over an earlier one.
        var panel = container.GetComponent<UIPanel>() ?? container.AddComponent<UIPanel>();
        panel.depth = depth * 100;
    }

    public Vector2 GetDesignSize(GameObject uiRoot) =>
        uiRoot.GetComponent<UIRoot>() is { } root ? new Vector2(root.manualWidth, root.manualHeight) : new Vector2(UIStage.DesignWidth, UIStage.DesignHeight);

    public void SetLayerCullDistances(EngineCamera camera, float[] distances) => camera.LayerCullDistances = distances;

    public int QualityLevel => Keel.Engine.Engine.Current.Quality.Level;

    public void SetQualityLevel(int level, bool applyExpensiveChanges) => Keel.Engine.Engine.Current.Quality.SetLevel(level, applyExpensiveChanges);

    public void SetShadows(bool enabled, int resolution, float distance)
    {
        var settings = Keel.Engine.Engine.Current.Rendering.Settings;
        settings.Shadows = enabled ? ShadowQuality.All : ShadowQuality.Disable;
        settings.ShadowResolution = resolution;
        settings.ShadowDistance = distance;
    }
}
