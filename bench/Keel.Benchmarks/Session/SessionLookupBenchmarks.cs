using BenchmarkDotNet.Attributes;
using Keel.Host.Patch;
using Keel.Host.Session;

namespace Keel.Benchmarks.Session;

/// <summary>
/// What per-client state costs on a frame path: a thousand reads of a script field and of a
/// singleton through the current host session, against the floor, the same reads of plain
/// static fields as the host had them before.
/// </summary>
[MemoryDiagnoser]
public class SessionLookupBenchmarks
{
    private const int Reads = 1000;

    private static int _plainFrameLimit = 60;
    private static CLoadSlider? _plainSlider;

    [GlobalSetup]
    public void Setup()
    {
        _ = new Keel.Engine.Engine();
        _ = new HostSession();
        GlobalPath.Configure(new BuildSettings { FrameLimit = 60 }, new FolderRoots("d", "s", "p"));
        _plainSlider = CLoadSlider.Instance();
    }

    [Benchmark(Baseline = true)]
    public int PlainStatics()
    {
        var sum = 0;
        for (var i = 0; i < Reads; i++) sum += _plainFrameLimit + (_plainSlider is null ? 0 : 1);
        return sum;
    }

    [Benchmark]
    public int ThroughSession()
    {
        var sum = 0;
        for (var i = 0; i < Reads; i++) sum += GlobalPath.frameLimit + (CLoadSlider.Instance() is null ? 0 : 1);
        return sum;
    }
}
