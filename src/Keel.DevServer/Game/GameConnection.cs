using System.Net.Sockets;
using Keel.Host.Net;

namespace Keel.DevServer.Game;

/// <summary>
/// The server end of one client connection. It decodes what the client sends with the client's
/// own frame cutter and records it; tests make it send whole messages, continued messages or
/// arbitrary bytes cut where they say, and close it.
/// </summary>
public sealed class GameConnection
{
    /// <summary>Long enough that the client's network cycle (50 ms) takes each piece in a receive of its own.</summary>
    public static readonly TimeSpan DefaultPiecePause = TimeSpan.FromMilliseconds(120);

    // The server side is not a client: its packages come from pools of its own.
    private readonly PackagePools _pools = new();
    private readonly Socket _socket;
    private readonly List<ReceivedFrame> _frames = new();
    private readonly object _sendLock = new();
    private readonly Action<GameConnection, ReceivedFrame>? _handler;
    private readonly Action<GameConnection>? _ended;
    private volatile bool _peerClosed;
    private uint _serial;

    internal GameConnection(Socket socket, Action<GameConnection, ReceivedFrame>? handler = null, Action<GameConnection>? ended = null)
    {
        _socket = socket;
        _socket.NoDelay = true;
        _handler = handler;
        _ended = ended;
        new Thread(ReceiveLoop) { IsBackground = true, Name = "GameConnection receive" }.Start();
    }

    /// <summary>Messages sent through <see cref="SendNumbered"/>; the last one carried this serial number.</summary>
    public uint NumberedSent
    {
        get { lock (_sendLock) return _serial; }
    }

    public IReadOnlyList<ReceivedFrame> Frames
    {
        get { lock (_frames) return _frames.ToArray(); }
    }

    /// <summary>The client closed its end (or the connection broke).</summary>
    public bool PeerClosed => _peerClosed;

    /// <summary>Why the received stream broke the frame rules, if it did.</summary>
    public string? Fault { get; private set; }

    public IReadOnlyList<ReceivedFrame> WaitForFrames(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            var frames = Frames;
            if (frames.Count >= count) return frames;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"{frames.Count} of {count} frames within {timeout}.");
            Thread.Sleep(5);
        }
    }

    /// <summary>The bytes of one message, as continued frames when the body is 65535 bytes or more.</summary>
    public static byte[] Encode(uint messageId, ReadOnlySpan<byte> body, uint serialNo = 0)
    {
        var frame = new CByteBuffer();
        FrameCodec.WriteMessage(frame, serialNo, messageId, body);
        return frame.ToBytes();
    }

    public void SendMessage(uint messageId, ReadOnlySpan<byte> body, uint serialNo = 0) => Send(Encode(messageId, body, serialNo));

    /// <summary>
    /// Sends one message whose header carries the next serial number of this connection (1 the
    /// first), so that the client can tell a lost or reordered message by the gap.
    /// </summary>
    public void SendNumbered(uint messageId, ReadOnlySpan<byte> body)
    {
        lock (_sendLock)
        {
            var frame = new CByteBuffer();
            FrameCodec.WriteMessage(frame, _serial + 1, messageId, body);
            Send(frame.ToBytes());
            _serial++;
        }
    }

    public void Send(ReadOnlySpan<byte> bytes)
    {
        lock (_sendLock)
        {
            while (bytes.Length > 0) bytes = bytes[_socket.Send(bytes)..];
        }
    }

    /// <summary>Sends the bytes in pieces cut at the given offsets, pausing between pieces.</summary>
    public void SendSplit(byte[] bytes, IReadOnlyList<int> cuts, TimeSpan? pause = null)
    {
        var wait = pause ?? DefaultPiecePause;
        var start = 0;
        foreach (var cut in cuts)
        {
            Send(bytes.AsSpan(start, cut - start));
            start = cut;
            Thread.Sleep(wait);
        }
        Send(bytes.AsSpan(start));
    }

    public void Close()
    {
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Already gone: closing is all that is left to do.
        }
        _socket.Close();
    }

    private void ReceiveLoop()
    {
        var cutter = new FrameCutter(_pools, Record);
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var n = _socket.Receive(buffer);
                if (n <= 0) break;
                if (cutter.Cut(buffer.AsSpan(0, n))) continue;
                Fault = cutter.Fault;
                break;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The connection broke or was closed here; either way it has ended.
        }
        cutter.Drop();
        _peerClosed = true;
        _ended?.Invoke(this);
    }

    private void Record(CDataPackage package)
    {
        var frame = new ReceivedFrame(package.serialno, package.servantname, package.ToBytes());
        _pools.PushCDP(package);
        // A world serves what it is handed; only a bare test peer keeps the frames for its test.
        if (_handler is not null) _handler(this, frame);
        else lock (_frames) _frames.Add(frame);
    }
}
