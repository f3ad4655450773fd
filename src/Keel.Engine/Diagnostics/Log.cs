using System.Diagnostics;

namespace Keel.Engine;

/// <summary>
/// The engine log. Every message (text, stack trace, kind) reaches, on the thread that logged it,
/// the subscribers of that thread's channel (its engine's, or one bound to a worker thread with
/// <see cref="BindThread"/>) and the process-wide subscribers, those that subscribed from a
/// thread without an engine. It is echoed to the console.
/// </summary>
public static class Log
{
    private static readonly object ConsoleLock = new();
    private static readonly LogChannel Unbound = new();

    [ThreadStatic]
    private static LogChannel? _bound;

    public delegate void MessageHandler(string text, string stackTrace, LogKind kind);

    /// <summary>Subscribes to the calling thread's channel: its engine's lines, or every line when no engine runs here.</summary>
    public static event MessageHandler? MessageReceived
    {
        add => Channel.MessageReceived += value;
        remove => Channel.MessageReceived -= value;
    }

    /// <summary>Echo to standard error; tests and bots turn it off to keep their output quiet.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>The calling thread's channel: the one bound to it, else its engine's, else the process-wide one.</summary>
    public static LogChannel Channel => _bound ?? (Engine.HasCurrent ? Engine.Current.LogLines : Unbound);

    /// <summary>Sends the calling thread's lines to <paramref name="channel"/> (a worker thread of one engine); null unbinds.</summary>
    public static void BindThread(LogChannel? channel) => _bound = channel;

    public static void Info(string text) => Write(text, LogKind.Log);

    public static void Warning(string text) => Write(text, LogKind.Warning);

    public static void Error(string text) => Write(text, LogKind.Error);

    public static void Exception(Exception exception) =>
        Emit(Channel, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", LogKind.Exception);

    private static void Write(string text, LogKind kind)
    {
        var channel = Channel;
        // A stack trace costs microseconds; take it only when someone will read it.
        var stack = channel.HasListeners || Unbound.HasListeners ? new StackTrace(2, fNeedFileInfo: false).ToString() : "";
        Emit(channel, text, stack, kind);
    }

    private static void Emit(LogChannel channel, string text, string stackTrace, LogKind kind)
    {
        if (EchoToConsole)
            lock (ConsoleLock) Console.Error.WriteLine(kind == LogKind.Log ? text : $"[{kind}] {text}");
        if (channel != Unbound) channel.Deliver(text, stackTrace, kind);
        Unbound.Deliver(text, stackTrace, kind);
    }

    internal static void EchoFailure(Exception e)
    {
        lock (ConsoleLock) Console.Error.WriteLine($"[log subscriber failed] {e.Message}");
    }
}
