using System.Numerics;
using Keel.Engine;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.Camera;

/// <summary>
/// What the camera control asks of the UI toolkit, the joystick, the UI events, the head plates
/// and the render settings. Without links those requests are skipped and the design size is the
/// screen size.
/// </summary>
internal interface ICameraControlLinks
{
    /// <summary>Whether a screen point (pixels from the bottom left) is over a UI element.</summary>
    bool IsOverUi(Vector2 screenPosition);

    /// <summary>Presses the on-screen joystick; false when there is none.</summary>
    bool PressJoystick();

    /// <summary>Sends a UI event with no target, key or view.</summary>
    void SendUiEvent(string eventId);

    /// <summary>Places the head plates; runs after the camera was placed.</summary>
    void LateUpdateHeadPlates();

    /// <summary>Gives a UI container its widget with a draw depth.</summary>
    void AddContainerWidget(GameObject container, int depth);

    /// <summary>The UI root's design (manual) width and height.</summary>
    Vector2 GetDesignSize(GameObject uiRoot);

    /// <summary>Per-layer cull distances of a camera: 32 entries, 0 meaning its far plane.</summary>
    void SetLayerCullDistances(EngineCamera camera, float[] distances);

    int QualityLevel { get; }

    void SetQualityLevel(int level, bool applyExpensiveChanges);

    void SetShadows(bool enabled, int resolution, float distance);
}
