using BenchmarkDotNet.Attributes;
using Keel.Benchmarks.Rendering;

namespace Keel.Benchmarks.Effects;

/// <summary>
/// One frame of 200 active effects: the engine's steps (controllers' lifetimes, timeline elements,
/// particles, the manager taking ended effects back and handing them out again) and the CPU side of
/// drawing into a backend that records the calls, against the floor: the same trees with their
/// particle systems played directly, no controller, no elements, no pool.
/// </summary>
[MemoryDiagnoser]
public class EffectFrameBenchmarks
{
    private EffectScene _effects = null!;
    private EffectScene _raw = null!;
    private RecordingBackend _sink = null!;

    /// <summary>The looping aura (elements every frame), and the hit spark (a one-shot of 0.8 s, so about 4 effects end and start again every frame).</summary>
    [Params("efx_aura", "efx_hit")]
    public string Effect { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _sink = new RecordingBackend();
        _raw = new EffectScene(Effect, raw: true);
        _effects = new EffectScene(Effect, raw: false);
    }

    [Benchmark(Baseline = true)]
    public void RawParticles()
    {
        _raw.MakeCurrent();
        _raw.Frame(_sink);
    }

    [Benchmark]
    public void ManagedEffects()
    {
        _effects.MakeCurrent();
        _effects.Frame(_sink);
    }
}
