using System.Net;
using System.Net.Sockets;

namespace Keel.DevServer.Game;

/// <summary>
/// A loopback game server that speaks the client's frame protocol. It accepts any number of
/// connections; each one records what it receives and can be told to send, split and close.
/// </summary>
public sealed class GameServer : IDisposable
{
    private readonly Socket _listener;
    private readonly Thread _acceptThread;
    private readonly List<GameConnection> _connections = new();
    private volatile bool _stopped;
    private Action<GameConnection, ReceivedFrame>? _handler;
    private Action<GameConnection>? _ended;

    /// <param name="port">0 lets the system choose; read <see cref="Port"/> afterwards.</param>
    public GameServer(int port = 0)
    {
        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, port));
        _listener.Listen(256);
        Port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
        _acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "GameServer accept" };
        _acceptThread.Start();
    }

    public string Address => "127.0.0.1";

    public int Port { get; }

    public IReadOnlyList<GameConnection> Connections
    {
        get { lock (_connections) return _connections.ToArray(); }
    }

    /// <summary>The connection accepted as number <paramref name="index"/> (0 the first), waiting for it if need be.</summary>
    public GameConnection WaitForConnection(TimeSpan timeout, int index = 0)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            lock (_connections)
                if (_connections.Count > index) return _connections[index];
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"No connection number {index} within {timeout}.");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Hands every message of connections accepted from now on to <paramref name="handler"/> (on
    /// the connection's receive thread, in order) instead of keeping it, and tells
    /// <paramref name="ended"/> when a connection ends.
    /// </summary>
    public void Serve(Action<GameConnection, ReceivedFrame> handler, Action<GameConnection> ended)
    {
        _handler = handler;
        _ended = ended;
    }

    private void AcceptLoop()
    {
        while (!_stopped)
        {
            Socket accepted;
            try
            {
                accepted = _listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            // A served connection that ends is forgotten, so a long-running server does not keep every client it ever had.
            var ended = _ended;
            var connection = new GameConnection(accepted, _handler, ended is null ? null : c =>
            {
                lock (_connections) _connections.Remove(c);
                ended(c);
            });
            lock (_connections) _connections.Add(connection);
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _listener.Close();
        foreach (var connection in Connections) connection.Close();
    }
}
