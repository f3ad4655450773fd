namespace Keel.Host.Session;

/// <summary>What the session's links and console ask about the device; the phone-information variants answer it.</summary>
public interface IDeviceInfo
{
    string? GetDeviceID();

    string? GetAvailMemory();
}
