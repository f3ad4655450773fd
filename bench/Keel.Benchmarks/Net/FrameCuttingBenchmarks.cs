using BenchmarkDotNet.Attributes;
using Keel.DevServer.Game;
using Keel.Host.Net;

namespace Keel.Benchmarks.Net;

/// <summary>
/// Cutting a 64 MiB stream of mixed frames (mostly small, some continued) taken in 64 KiB
/// receives, against copying the same stream in the same pieces (the floor). Throughput is
/// 64 MiB divided by the mean time.
/// </summary>
[MemoryDiagnoser]
public class FrameCuttingBenchmarks
{
    private const int StreamBytes = 64 * 1024 * 1024;
    private const int ReceiveSize = 64 * 1024;

    private byte[] _stream = [];
    private readonly byte[] _receive = new byte[ReceiveSize];
    private readonly PackagePools _pools = new();
    private FrameCutter _cutter = null!;
    private int _messages;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new Random(7);
        var frames = new CByteBuffer();
        while (frames.GetSize() < StreamBytes - 300_000)
        {
            var length = rng.Next(50) == 0 ? rng.Next(65535, 250_000) : rng.Next(0, 1000);
            var body = new byte[length];
            rng.NextBytes(body);
            frames.Write(GameConnection.Encode((uint)rng.Next(), body));
        }
        _stream = frames.ToBytes();
        _cutter = new FrameCutter(_pools, p =>
        {
            _messages++;
            _pools.PushCDP(p);
        });
    }

    [Benchmark(Baseline = true)]
    public int CopyFloor()
    {
        for (var at = 0; at < _stream.Length; at += ReceiveSize)
            _stream.AsSpan(at, Math.Min(ReceiveSize, _stream.Length - at)).CopyTo(_receive);
        return _receive[0];
    }

    [Benchmark]
    public int CutStream()
    {
        _messages = 0;
        for (var at = 0; at < _stream.Length; at += ReceiveSize)
            _cutter.Cut(_stream.AsSpan(at, Math.Min(ReceiveSize, _stream.Length - at)));
        return _messages;
    }
}
