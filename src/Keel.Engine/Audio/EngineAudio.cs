namespace Keel.Engine;

/// <summary>The audio of one engine: the device its sources play on, or none.</summary>
public sealed class EngineAudio
{
    /// <summary>Null until the driver opens one; sources made earlier take it on their next play.</summary>
    public IAudioDevice? Device { get; set; }

    public bool IsDeviceReady => Device is not null;
}
