using BenchmarkDotNet.Attributes;
using Keel.Engine;
using KeelEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks;

/// <summary>
/// One headless frame of 10,000 scene objects, each with one component that takes the per-frame
/// step, against the floor: a plain loop making the same 10,000 virtual calls on the same
/// components, so that both touch the same memory and the ratio is the engine's own overhead.
/// </summary>
[MemoryDiagnoser]
public class FrameStepBenchmark
{
    public const int ObjectCount = 10_000;

    private KeelEngine _engine = null!;
    private Component[] _components = null!;

    public sealed class Stepper : Component
    {
        public int Count;

        protected internal override void Update() => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _engine = new KeelEngine();
        _components = new Component[ObjectCount];
        for (var i = 0; i < ObjectCount; i++) _components[i] = new GameObject("o" + i).AddComponent<Stepper>();
        _engine.Step(0.016f);
    }

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        var components = _components;
        for (var i = 0; i < components.Length; i++) components[i].Update();
    }

    [Benchmark]
    public void EngineFrame() => _engine.Step(0.016f);
}
