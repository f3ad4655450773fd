using System.Diagnostics;

namespace Keel.Engine;

/// <summary>
/// The engine log. Every message (text, stack trace, kind) reaches the subscribers of
/// <see cref="MessageReceived"/> on the thread that logged it, and is echoed to the console.
/// </summary>
public static class Log
{
    private static readonly object ConsoleLock = new();

    public delegate void MessageHandler(string text, string stackTrace, LogKind kind);

    public static event MessageHandler? MessageReceived;

    /// <summary>Echo to standard error; tests and bots turn it off to keep their output quiet.</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static void Info(string text) => Write(text, LogKind.Log);

    public static void Warning(string text) => Write(text, LogKind.Warning);

    public static void Error(string text) => Write(text, LogKind.Error);

    public static void Exception(Exception exception) =>
        Emit($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", LogKind.Exception);

    private static void Write(string text, LogKind kind)
    {
        // A stack trace costs microseconds; take it only when someone will read it.
        var stack = MessageReceived is null ? "" : new StackTrace(2, fNeedFileInfo: false).ToString();
        Emit(text, stack, kind);
    }

    private static void Emit(string text, string stackTrace, LogKind kind)
    {
        if (EchoToConsole)
            lock (ConsoleLock) Console.Error.WriteLine(kind == LogKind.Log ? text : $"[{kind}] {text}");
        var handlers = MessageReceived;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((MessageHandler)handler)(text, stackTrace, kind);
            }
            catch (Exception e)
            {
                // A failing subscriber must not silence the others or loop back into the log.
                lock (ConsoleLock) Console.Error.WriteLine($"[log subscriber failed] {e.Message}");
            }
        }
    }
}
