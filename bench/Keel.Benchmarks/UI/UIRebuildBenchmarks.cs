using BenchmarkDotNet.Attributes;
using Keel.Engine;

namespace Keel.Benchmarks.UI;

/// <summary>
/// Headless UI work per frame: an unchanging UI's frame (which must not allocate), and the rebuild
/// of a panel of 500 widgets after one label's text changed, against laying out that one label
/// alone (the floor: the least work a change of text can cost).
/// </summary>
[MemoryDiagnoser]
public class UIRebuildBenchmarks
{
    private UIBenchScene? _scene;
    private UIPanel? _panel;
    private UILabel? _label;
    private bool _flip;
    private Camera? _camera;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new UIBenchScene();
        // One panel of 500: 300 sprites and 200 labels moved into the first.
        _panel = _scene.PanelList[0];
        for (var p = 1; p < 3; p++)
        {
            var other = _scene.PanelList[p];
            while (other.Transform.ChildCount > 0 && _panel.widgets.Count < 500) other.Transform.GetChild(0).SetParent(_panel.Transform, false);
        }
        _scene.Engine.Step(1f / 60f);
        _scene.Engine.Step(1f / 60f);
        _label = _scene.Labels[0];
        _camera = _scene.UiCamera;
    }

    [Benchmark]
    public void UnchangingUiFrame()
    {
        var engine = _scene!.Engine;
        engine.UI.Update();
        engine.Rendering.CollectDraws(_camera!);
    }

    [Benchmark(Baseline = true)]
    public void LayOutOneLabel()
    {
        _flip = !_flip;
        _label!.text = _flip ? "Label 999" : "Label 100";
        _ = _label.Geometry;
    }

    [Benchmark]
    public void RebuildPanelOf500AfterOneLabel()
    {
        _flip = !_flip;
        _label!.text = _flip ? "Label 999" : "Label 100";
        _panel!.Refresh();
    }
}
