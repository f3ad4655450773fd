namespace Keel.Engine.Tests;

/// <summary>Collects the log messages written on the calling thread while it lives; other test classes log in parallel.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    // Kept: the capture may end on another thread than the one it began on.
    private readonly LogChannel _channel = Log.Channel;

    public LogCapture()
    {
        Log.EchoToConsole = false;
        _channel.MessageReceived += OnMessage;
    }

    public List<(LogKind Kind, string Text)> Messages { get; } = new();

    /// <summary>Warnings, errors and exceptions.</summary>
    public List<string> Problems => Messages.Where(m => m.Kind != LogKind.Log).Select(m => m.Text).ToList();

    public int Count(LogKind kind) => Messages.Count(m => m.Kind == kind);

    private void OnMessage(string text, string stackTrace, LogKind kind)
    {
        if (Environment.CurrentManagedThreadId == _thread) lock (Messages) Messages.Add((kind, text));
    }

    public void Dispose() => _channel.MessageReceived -= OnMessage;
}
