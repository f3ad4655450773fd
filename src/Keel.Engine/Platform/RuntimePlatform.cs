namespace Keel.Engine;

/// <summary>What the application runs on, as scripts branch on it.</summary>
[ScriptVisible]
public enum RuntimePlatform
{
    LinuxPlayer = 1,
    WindowsPlayer = 2,
    OSXPlayer = 3,
    Android = 11,
    IPhonePlayer = 8,
}
