using Keel.Engine;
using Keel.Host.Net;

namespace Keel.Benchmarks.Net;

/// <summary>
/// The network of the echo floor: frames a script's reply the way the connection monitor does and
/// gives the frame buffer straight back to the pool, as the socket would once it was sent.
/// </summary>
[ScriptVisible]
public static class EchoQueue
{
    public static long Sent;

    [ScriptVisible]
    public static void Send(int id, CByteBuffer buf)
    {
        var frame = CByteBufferPool.PopCBB();
        FrameCodec.WriteFrame(frame, unchecked((uint)id), buf, buf.GetSize());
        CByteBufferPool.PushCBB(frame);
        Sent++;
    }
}
