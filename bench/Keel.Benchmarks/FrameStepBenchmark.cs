using BenchmarkDotNet.Attributes;
using Keel.Engine;
using KeelEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks;

/// <summary>
/// One headless frame of 10,000 scene objects, each with one component that takes the per-frame
/// step, against the floor: a plain loop making the same 10,000 virtual calls.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    public const int ObjectCount = 10_000;

    private KeelEngine _engine = null!;
    private PlainStep[] _floor = null!;

    /// <summary>The floor's call target: the same kind of virtual step with the same work.</summary>
    public abstract class PlainStep
    {
        public abstract void Step();
    }

    public sealed class PlainStepper : PlainStep
    {
        public int Count;

        public override void Step() => Count++;
    }

    public sealed class Stepper : Component
    {
        public int Count;

        protected override void Update() => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _engine = new KeelEngine();
        _floor = new PlainStep[ObjectCount];
        for (var i = 0; i < ObjectCount; i++)
        {
            new GameObject("o" + i).AddComponent<Stepper>();
            _floor[i] = new PlainStepper();
        }
        _engine.Step(0.016f);
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var floor = _floor;
        for (var i = 0; i < floor.Length; i++) floor[i].Step();
    }

    [Benchmark]
    public void EngineFrame() => _engine.Step(0.016f);
}
