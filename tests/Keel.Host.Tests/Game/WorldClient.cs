/*
 * Connects to the game server over TCP, frames and numbers outgoing messages, and collects
 * incoming ones on a background thread. That thread cuts the byte stream into packages and appends
 * a frame for each to a locked list. The waiting methods poll snapshots of that list from the
 * test's thread until a condition holds or the time runs out. Nothing is removed from the list, so
 * a wait can be met by a message that arrived before it began.
 */
using System.Net.Sockets;
using Keel.DevServer.Game;
using Keel.Host.Net;

namespace Keel.Host.Tests.Game;

/// <summary>A bare client of the game world over loopback: numbers what it sends, keeps every message it receives.</summary>
internal sealed class WorldClient : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly PackagePools _pools = new();
    private readonly List<ReceivedFrame> _received = new();
    private uint _seq;

    public WorldClient(GameServer server)
    {
        _socket.Connect(server.Address, server.Port);
        _socket.NoDelay = true;
        // Started only after the connection is made, since the thread reads from the socket at
        // once.
        new Thread(Receive) { IsBackground = true, Name = "WorldClient" }.Start();
    }

    public IReadOnlyList<ReceivedFrame> Received
    {
        // Gives a copy made under the lock, so callers can enumerate it while the receiving thread
        // adds frames.
        get { lock (_received) return _received.ToArray(); }
    }

    /// <summary>Sends a message with the next sequence number (or the one given) before the body.</summary>
    public void Send(uint id, Action<CByteBuffer>? write = null, uint? seq = null)
    {
        // A number given by the caller also becomes the base for the next one: after 6, the next
        // message carries 7.
        _seq = seq ?? _seq + 1;
        var body = new CByteBuffer();
        body.WriteUInt(_seq);
        write?.Invoke(body);
        var frame = new CByteBuffer();
        FrameCodec.WriteMessage(frame, 0, id, body.ToBytes());
        _socket.Send(frame.ToBytes());
    }

    /// <summary>Logs in and enters with the account's first role; gives the login answer's body.</summary>
    public CByteBuffer Enter(string account)
    {
        Send(GameProtocol.Login, b => { b.WriteString(account); b.WriteString("token"); });
        var answer = new CByteBuffer(WaitFor(GameProtocol.LoginAnswer).Body);
        // A second buffer over the same content, with its own position at the start, so the caller
        // reads the answer from its first field although this method reads on to the role id.
        var copy = new CByteBuffer(answer.ToBytes());
        answer.ReadInt();
        answer.ReadInt();
        var role = answer.ReadULong();
        Send(GameProtocol.ChooseRole, b => b.WriteULong(role));
        Send(GameProtocol.EnterWorld);
        WaitFor(GameProtocol.Entered);
        return copy;
    }

    /// <summary>
    /// Each frame is tested through a new buffer, so a match function may read fields without
    /// moving the position for a later poll.
    /// </summary>
    public ReceivedFrame WaitFor(uint id, Func<CByteBuffer, bool>? match = null, int timeoutSeconds = 20) =>
        WaitUntil(frames => frames.LastOrDefault(f => f.MessageId == id && (match is null || match(new CByteBuffer(f.Body)))), timeoutSeconds)!;

    public T WaitUntil<T>(Func<IReadOnlyList<ReceivedFrame>, T?> found, int timeoutSeconds = 20)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(timeoutSeconds);
        while (true)
        {
            // For a value type an unconstrained T? is just T, so 0 or false would count as found.
            // Search functions must return a reference or a boxed value, and null to go on
            // waiting.
            if (found(Received) is { } value) return value;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The world did not send it in time.");
            Thread.Sleep(5);
        }
    }

    private void Receive()
    {
        var cutter = new FrameCutter(_pools, package =>
        {
            // Everything needed is taken out before the package returns to the pool, where it may
            // be emptied and reused.
            var frame = new ReceivedFrame(package.serialno, package.servantname, package.ToBytes());
            _pools.PushCDP(package);
            lock (_received) _received.Add(frame);
        });
        var buffer = new byte[64 * 1024];
        try
        {
            int n;
            // One read may hold part of a frame or several; the cutter carries the rest over. The
            // loop ends when the peer closes (0 bytes) or Cut returns false.
            while ((n = _socket.Receive(buffer)) > 0 && cutter.Cut(buffer.AsSpan(0, n)))
            {
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Closed by the test.
        }
    }

    /// <summary>
    /// Closing the socket also ends the receiving thread, whose blocked Receive then throws and is
    /// caught.
    /// </summary>
    public void Dispose() => _socket.Close();
}
