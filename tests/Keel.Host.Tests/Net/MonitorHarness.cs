using Keel.DevServer.Game;
using Keel.Engine;
using Keel.Host.Net;

namespace Keel.Host.Tests.Net;

/// <summary>
/// An engine with the connection monitor on it, whose deliveries are copied into a list the way a
/// script would read them, and a loopback game server. Frames are stepped until a condition holds.
/// </summary>
internal sealed class MonitorHarness : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly List<Delivered> _delivered = new();

    public MonitorHarness()
    {
        Log.EchoToConsole = false;
        Engine = new Keel.Engine.Engine();
        Session = new Keel.Host.Session.HostSession();
        Monitor = CNetMonitor.GetInstance();
        new GameObject("pump").AddComponent<MonitorPump>().Target = Monitor;
        Monitor.SocketDataHandler = package =>
        {
            _delivered.Add(Net.Delivered.Of(package));
            CByteBufferPool.PushCDP(package);
        };
        Server = new GameServer();
    }

    public Keel.Engine.Engine Engine { get; }

    public CNetMonitor Monitor { get; }

    public GameServer Server { get; }

    public IReadOnlyList<Delivered> Delivered => _delivered;

    public IEnumerable<Delivered> Messages => _delivered.Where(d => d.Recode == (int)CONNECT_TYPE.MSG);

    /// <summary>Connects to the server and waits for the success notice; returns the server's end.</summary>
    public GameConnection Connect()
    {
        Assert.True(Monitor.AddSocketConnect(Server.Address, Server.Port));
        StepUntil(() => _delivered.Any(d => d.IsNotice(CONNECT_TYPE.ING, CONNECT_STATE.CON_SUCC)));
        return Server.WaitForConnection(Patience);
    }

    public void StepUntil(Func<bool> condition, string? what = null)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                Assert.Fail($"Not reached: {what ?? "condition"}. Delivered: {string.Join(", ", _delivered.Select(d => $"{d.Recode}/{d.MessageId}/{d.Body.Length}"))}");
            Engine.Step(0.016f);
            Thread.Sleep(5);
        }
    }

    /// <summary>Steps a few network cycles' worth of frames, so that anything still on its way has arrived.</summary>
    public void Settle()
    {
        for (var i = 0; i < 40; i++)
        {
            Engine.Step(0.016f);
            Thread.Sleep(5);
        }
    }

    public Keel.Host.Session.HostSession Session { get; }

    public void Dispose()
    {
        // The runner may end a test on another thread than the one it ran on.
        Engine.MakeCurrent();
        Session.MakeCurrent();
        CNetMonitor.RemoveInstance();
        Server.Dispose();
    }
}
