using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;

namespace Keel.Host.Tests.Camera;

/// <summary>Touches a test sets frame by frame, as the engine's input would report them.</summary>
internal sealed class ScriptedTouches : Keel.Engine.Component, ITouchSource
{
    public readonly List<Touch> Touches = new();

    public Vector2 PointerDelta { get; set; }

    public int TouchCount => Touches.Count;

    public Touch GetTouch(int index) => Touches[index];

    /// <summary>One finger, put down or moved to <paramref name="position"/>.</summary>
    public void One(Vector2 position, Vector2 delta, TouchPhase phase)
    {
        Touches.Clear();
        Touches.Add(new Touch(0, position, delta, 0f, phase));
        PointerDelta = delta;
    }

    public void Two(Vector2 first, Vector2 second, TouchPhase phase)
    {
        Touches.Clear();
        Touches.Add(new Touch(0, first, Vector2.Zero, 0f, phase));
        Touches.Add(new Touch(0, second, Vector2.Zero, 0f, phase));
        PointerDelta = Vector2.Zero;
    }

    public void None()
    {
        Touches.Clear();
        PointerDelta = Vector2.Zero;
    }
}
