using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Camera;

/// <summary>The touch input the camera control reads once per frame.</summary>
internal interface ITouchSource
{
    int TouchCount { get; }

    /// <summary>Touch 0 is the first finger down (the mouse on the desktop).</summary>
    Touch GetTouch(int index);

    /// <summary>The horizontal and vertical pointer movement of this frame, in pointer axis units.</summary>
    Vector2 PointerDelta { get; }
}
