using BenchmarkDotNet.Attributes;

namespace Keel.Benchmarks.UI;

/// <summary>
/// 600 headless frames of a recycling list of 10,000 entries scrolled at 40 pixels a frame (12 rows
/// recycled, about 400 entries passing), against 600 frames of the same rows standing still (the floor).
/// Between the two, the same rows without a list slid back and forth as far (the panel's redraw of
/// moving content, which any scrolling costs). The list keeps its 12 rows and allocates nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class RecyclingListBenchmarks
{
    public const int Frames = 600;
    private const float Speed = 40f;

    private RecyclingListScene? _list;
    private RecyclingListScene? _still;
    private RecyclingListScene? _sliding;
    private float _direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        _list = new RecyclingListScene(recycling: true);
        _still = new RecyclingListScene(recycling: false);
        _sliding = new RecyclingListScene(recycling: false);
    }

    [Benchmark(Baseline = true)]
    public void StaticRows()
    {
        for (var i = 0; i < Frames; i++) _still!.Frame(0f);
    }

    [Benchmark]
    public void StaticRowsSliding()
    {
        // Ten frames one way and ten back: the rows stay in view.
        for (var i = 0; i < Frames; i++) _sliding!.Frame(i / 10 % 2 == 0 ? Speed : -Speed);
    }

    [Benchmark]
    public void RecyclingListScrolled()
    {
        // Back and forth, so that every run scrolls the same range of entries.
        for (var i = 0; i < Frames; i++) _list!.Frame(Speed * _direction);
        _direction = -_direction;
    }
}
