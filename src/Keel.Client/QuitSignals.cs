using System.Runtime.InteropServices;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Client;

/// <summary>
/// SIGTERM, SIGINT (Ctrl+C) and SIGQUIT ask the client to quit the way closing its window does:
/// the quit runs on the main thread at the next frame, so stored data is flushed and the
/// connection, the services and their threads stop before the process ends. A second signal is
/// not held back: it ends the process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly GameEngine _engine;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private QuitSignals(GameEngine engine) => _engine = engine;

    public static QuitSignals Listen(GameEngine engine)
    {
        var signals = new QuitSignals(engine);
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGQUIT })
            signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        Console.Error.WriteLine($"Quitting on {context.Signal}.");
        _engine.MainThread.Post(_engine.App.Quit);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
