using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Camera;

/// <summary>The camera control's touches read from the engine's input of the current frame.</summary>
internal sealed class EngineTouchSource : ITouchSource
{
    private readonly EngineInput _input;

    public EngineTouchSource(EngineInput input) => _input = input;

    public int TouchCount => _input.TouchCount;

    public Touch GetTouch(int index) => _input.GetTouch(index);

    public Vector2 PointerDelta => new(_input.GetAxis("Mouse X"), _input.GetAxis("Mouse Y"));
}
