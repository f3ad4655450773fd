using BenchmarkDotNet.Attributes;
using Keel.Host.Net;

namespace Keel.Benchmarks.Net;

/// <summary>Encode and decode of a typical body through the message buffer, against a direct span codec (the floor).</summary>
[MemoryDiagnoser]
public class ByteBufferCodecBenchmarks
{
    private readonly CByteBuffer _buffer = new();
    private readonly byte[] _floor = new byte[512];

    [Benchmark(Baseline = true)]
    public long SpanCodecFloor()
    {
        var n = TypicalMessage.WriteFloor(_floor);
        return TypicalMessage.ReadFloor(_floor.AsSpan(0, n));
    }

    [Benchmark]
    public long ByteBuffer()
    {
        _buffer.Clear();
        TypicalMessage.Write(_buffer);
        _buffer.Reset();
        return TypicalMessage.Read(_buffer);
    }
}
