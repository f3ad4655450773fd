using System.Net;
using System.Net.Sockets;

namespace Keel.DevServer.Game;

/// <summary>
/// A loopback address that never answers a connect: its accept queue is kept full and never
/// served, so further connection requests are dropped and a client's connect times out.
/// </summary>
public sealed class SilentListener : IDisposable
{
    private readonly Socket _listener;
    private readonly List<Socket> _fillers = new();

    public SilentListener()
    {
        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(0);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        for (var i = 0; i < 3; i++)
        {
            var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            try
            {
                filler.Connect(IPAddress.Loopback, Port);
            }
            catch (SocketException)
            {
                // In progress or dropped: either way it occupies the queue.
            }
            _fillers.Add(filler);
        }
        // The queue fills as the handshakes complete.
        Thread.Sleep(100);
    }

    public string Address => "127.0.0.1";

    public int Port { get; }

    public void Dispose()
    {
        foreach (var filler in _fillers) filler.Close();
        _listener.Close();
    }
}
