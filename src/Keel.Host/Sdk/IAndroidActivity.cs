namespace Keel.Host.Sdk;

/// <summary>
/// The application's current Android activity: methods called by name with text and number
/// arguments. A failing call raises; the bridge logs and swallows it.
/// </summary>
public interface IAndroidActivity
{
    void Call(string method, params object?[] args);

    string? CallString(string method, params object?[] args);

    bool CallBool(string method, params object?[] args);
}
