using System.Numerics;
using Keel.Host.Camera;

namespace Keel.Host.Tests.Camera;

/// <summary>Touches a test sets frame by frame, as the engine's input would report them.</summary>
internal sealed class ScriptedTouches : Keel.Engine.Component, ITouchSource
{
    public readonly List<CameraTouch> Touches = new();

    public Vector2 PointerDelta { get; set; }

    public int TouchCount => Touches.Count;

    public CameraTouch GetTouch(int index) => Touches[index];

    /// <summary>One finger, put down or moved to <paramref name="position"/>.</summary>
    public void One(Vector2 position, Vector2 delta, CameraTouchPhase phase)
    {
        Touches.Clear();
        Touches.Add(new CameraTouch(position, delta, phase));
        PointerDelta = delta;
    }

    public void Two(Vector2 first, Vector2 second, CameraTouchPhase phase)
    {
        Touches.Clear();
        Touches.Add(new CameraTouch(first, Vector2.Zero, phase));
        Touches.Add(new CameraTouch(second, Vector2.Zero, phase));
        PointerDelta = Vector2.Zero;
    }

    public void None()
    {
        Touches.Clear();
        PointerDelta = Vector2.Zero;
    }
}
