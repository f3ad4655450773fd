using BenchmarkDotNet.Attributes;
using Keel.DevServer.Game;
using Keel.Host.Net;

namespace Keel.Benchmarks.Net;

/// <summary>
/// Steady-state cost of one received message: the frame cutter fills a pooled package, every
/// field but the texts is read, the package goes back to the pool. Allocated bytes should be 0.
/// </summary>
[MemoryDiagnoser]
public class ReceiveAllocationBenchmarks
{
    private byte[] _frame = [];
    private readonly PackagePools _pools = new();
    private FrameCutter _cutter = null!;
    private long _sum;

    [GlobalSetup]
    public void Setup()
    {
        var body = new CByteBuffer();
        TypicalMessage.WriteNumbers(body);
        _frame = GameConnection.Encode(1001, body.ToBytes());
        _cutter = new FrameCutter(_pools, Handle);
        // Warm the pool so that the measured runs only recycle.
        for (var i = 0; i < 16; i++) _cutter.Cut(_frame);
    }

    private void Handle(CDataPackage package)
    {
        _sum += TypicalMessage.ReadNumbers(package);
        _pools.PushCDP(package);
    }

    /// <summary>The same numbers read straight from the frame's bytes.</summary>
    [Benchmark(Baseline = true)]
    public long ReadFromBytesFloor()
    {
        var at = FrameCodec.PACKET_HEADER_SIZE;
        return TypicalMessage.ReadNumbersFloor(_frame, ref at);
    }

    [Benchmark]
    public long ReceiveOneMessage()
    {
        _cutter.Cut(_frame);
        return _sum;
    }
}
