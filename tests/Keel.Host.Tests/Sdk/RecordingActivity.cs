using Keel.Host.Sdk;

namespace Keel.Host.Tests.Sdk;

/// <summary>An Android activity on the desktop: answers from a table and records every call.</summary>
public sealed class RecordingActivity : IAndroidActivity
{
    public readonly List<(string Method, object?[] Args)> Calls = new();
    public readonly Dictionary<string, string?> Texts = new();
    public readonly Dictionary<string, bool> Flags = new();

    /// <summary>A method that raises when called, as a missing one on the platform side does.</summary>
    public string? Failing { get; set; }

    public void Call(string method, params object?[] args) => Record(method, args);

    public string? CallString(string method, params object?[] args)
    {
        Record(method, args);
        return Texts.GetValueOrDefault(method);
    }

    public bool CallBool(string method, params object?[] args)
    {
        Record(method, args);
        return Flags.GetValueOrDefault(method);
    }

    private void Record(string method, object?[] args)
    {
        Calls.Add((method, args));
        if (method == Failing) throw new InvalidOperationException("no such method: " + method);
    }

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);
}
