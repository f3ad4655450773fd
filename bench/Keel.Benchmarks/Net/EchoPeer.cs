using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Keel.Host.Net;

namespace Keel.Benchmarks.Net;

/// <summary>
/// A loopback game server for the echo run: it sends small messages as fast as the client takes them,
/// with at most a window of them unanswered, and counts the echoes without keeping them. The client's
/// network thread runs every 50 ms, so a small window, not the client, bounds the rate.
/// </summary>
internal sealed class EchoPeer : IDisposable
{
    public const int DefaultWindow = 20_000;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly int _total;
    private readonly int _window;
    private Socket? _socket;
    private long _echoed;

    public EchoPeer(int total, int window)
    {
        _total = total;
        _window = window;
        _listener.Start();
        new Thread(Serve) { IsBackground = true, Name = "echo peer" }.Start();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public long Echoed => Interlocked.Read(ref _echoed);

    private void Serve()
    {
        _socket = _listener.AcceptSocket();
        _socket.NoDelay = true;
        new Thread(CountEchoes) { IsBackground = true, Name = "echo counter" }.Start();
        var frame = new byte[FrameCodec.PACKET_HEADER_SIZE + 4 + 1 + 5];
        FrameCodec.WriteHeader(frame, 0, 1001, frame.Length - FrameCodec.PACKET_HEADER_SIZE);
        frame[FrameCodec.PACKET_HEADER_SIZE + 4] = 5;
        "hello"u8.CopyTo(frame.AsSpan(FrameCodec.PACKET_HEADER_SIZE + 5));
        var batch = new byte[frame.Length * 256];
        var sent = 0;
        try
        {
            while (sent < _total)
            {
                if (sent - Echoed >= _window)
                {
                    Thread.Sleep(1);
                    continue;
                }
                var n = Math.Min(256, _total - sent);
                for (var i = 0; i < n; i++)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(frame.AsSpan(FrameCodec.PACKET_HEADER_SIZE), sent + i);
                    frame.CopyTo(batch, i * frame.Length);
                }
                var bytes = batch.AsSpan(0, n * frame.Length);
                while (bytes.Length > 0) bytes = bytes[_socket.Send(bytes)..];
                sent += n;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The run ended and closed the connection.
        }
    }

    /// <summary>Counts whole frames in the received stream: a header, then its body.</summary>
    private void CountEchoes()
    {
        var buffer = new byte[256 * 1024];
        var header = new byte[FrameCodec.PACKET_HEADER_SIZE];
        var headerCount = 0;
        var bodyLeft = 0;
        try
        {
            int n;
            while ((n = _socket!.Receive(buffer)) > 0)
            {
                var span = buffer.AsSpan(0, n);
                while (span.Length > 0)
                {
                    if (bodyLeft > 0)
                    {
                        var take = Math.Min(bodyLeft, span.Length);
                        span = span[take..];
                        bodyLeft -= take;
                        if (bodyLeft == 0) Interlocked.Increment(ref _echoed);
                        continue;
                    }
                    var part = Math.Min(header.Length - headerCount, span.Length);
                    span[..part].CopyTo(header.AsSpan(headerCount));
                    span = span[part..];
                    headerCount += part;
                    if (headerCount < header.Length) continue;
                    headerCount = 0;
                    bodyLeft = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(8));
                    if (bodyLeft == 0) Interlocked.Increment(ref _echoed);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The run ended and closed the connection.
        }
    }

    public void Dispose()
    {
        _socket?.Dispose();
        _listener.Stop();
    }
}
