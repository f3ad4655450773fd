using System.Numerics;

namespace Keel.Engine;

/// <summary>One finger (on the desktop: the left button) in this frame. Positions are screen pixels, origin bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, float DeltaTime, TouchPhase Phase);
