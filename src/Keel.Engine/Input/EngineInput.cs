namespace Keel.Engine;

/// <summary>The engine's input, polled once at the start of every frame from its device.</summary>
public sealed partial class EngineInput
{
    /// <summary>The device to read; none means no input (headless without a test device).</summary>
    public IInputDevice? Device { get; set; }

    internal void Poll() => Device?.Sample();
}
