using System.Numerics;

namespace Keel.Host.Camera;

/// <summary>One finger in the current frame: screen pixels from the bottom left, and its movement since the last frame.</summary>
public readonly record struct CameraTouch(Vector2 Position, Vector2 DeltaPosition, CameraTouchPhase Phase);
