/*
 * Stands in for the UI, joystick, head-plate and render side that CCameraControl reaches through
 * ICameraControlLinks. Calls are stored in public fields for a test to read, while UiRect and
 * HasJoystick are set by a test to choose the answers the control gets.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.Tests.Camera;

/// <summary>The UI, joystick, head-plate and render side of the camera control, recording what it was asked.</summary>
internal sealed class RecordingLinks : Component, ICameraControlLinks
{
    public readonly List<string> UiEvents = new();
    public readonly List<(string Name, int Depth)> Widgets = new();
    /// <summary>
    /// The hit test is strict, so this default contains no point with coordinates of 0 or more, and
    /// touches on the screen miss the UI until a test sets a rectangle.
    /// </summary>
    public Vector4 UiRect = new(-1, -1, 0, 0);
    public bool HasJoystick = true;
    public int JoystickPresses;
    public int HeadPlateUpdates;
    public float[]? CullDistances;
    public int QualitySets;
    public (bool Enabled, int Resolution, float Distance) Shadows;

    public bool IsOverUi(Vector2 screenPosition) => CMathX.GetIfInRectArea(screenPosition, UiRect);

    /// <summary>
    /// Without a joystick the press is answered with false and not counted.
    /// </summary>
    public bool PressJoystick()
    {
        if (HasJoystick) JoystickPresses++;
        return HasJoystick;
    }

    public void SendUiEvent(string eventId) => UiEvents.Add(eventId);

    public void LateUpdateHeadPlates() => HeadPlateUpdates++;

    public void AddContainerWidget(GameObject container, int depth) => Widgets.Add((container.Name, depth));

    public Vector2 GetDesignSize(GameObject uiRoot) => new(1334, 750);

    /// <summary>
    /// Keeps the caller's array itself, so a later change to it would show here too.
    /// </summary>
    public void SetLayerCullDistances(EngineCamera camera, float[] distances) => CullDistances = distances;

    public int QualityLevel { get; private set; } = 2;

    /// <summary>
    /// Counts each call, even one that sets the level already in force, so a test can detect
    /// repeated sets.
    /// </summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        QualityLevel = level;
        QualitySets++;
    }

    public void SetShadows(bool enabled, int resolution, float distance) => Shadows = (enabled, resolution, distance);
}
