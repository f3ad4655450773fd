namespace Keel.Engine;

/// <summary>
/// The subscribers of one engine's log lines. Each engine has its own, so two clients in one
/// process (or two tests running side by side) each see only their own lines.
/// </summary>
public sealed class LogChannel
{
    public event Log.MessageHandler? MessageReceived;

    internal bool HasListeners => MessageReceived is not null;

    internal void Deliver(string text, string stackTrace, LogKind kind)
    {
        var handlers = MessageReceived;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Log.MessageHandler)handler)(text, stackTrace, kind);
            }
            catch (Exception e)
            {
                // A failing subscriber must not silence the others or loop back into the log.
                Log.EchoFailure(e);
            }
        }
    }
}
