namespace Keel.Host.Session;

/// <summary>A settings file that cannot be used; the message names the file, the key and what is wrong, never a value.</summary>
public sealed class SettingsFileException(string message) : Exception(message);
