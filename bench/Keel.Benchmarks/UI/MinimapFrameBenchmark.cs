using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Keel.Host.UI;

namespace Keel.Benchmarks.UI;

/// <summary>
/// One frame of a live minimap following a walking player: the map component eases its camera
/// after the target every frame, against the floor, a bare component that moves a camera by the
/// same follow and easing written inline. Both step the same engine, so the ratio is what the
/// map's frame step adds; neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class MinimapFrameBenchmark
{
    private const float FrameTime = 1f / 60;

    private Keel.Engine.Engine _mapEngine = null!;
    private Keel.Engine.Engine _floorEngine = null!;
    private Transform _mapTarget = null!;
    private Transform _floorTarget = null!;
    private int _frame;

    /// <summary>The floor: the goal and easing of the map, on a camera of its own.</summary>
    private sealed class DirectFollow : Component
    {
        public Transform? Target;
        public Transform? Camera;

        protected internal override void Update()
        {
            var r = EulerAngles.ToQuaternion(65f, 0f, 0f);
            var goal = Vector3.Transform(new Vector3(0f, 0f, -15f), r) + Target!.Position;
            var t = Math.Clamp(Time.DeltaTime * 6f, 0f, 1f);
            Camera!.Position = Vector3.Lerp(Camera.Position, goal, t);
            Camera.LocalEulerAngles = Vector3.Lerp(Camera.LocalEulerAngles, new Vector3(65f, 0f, 0f), t);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _floorEngine = new Keel.Engine.Engine();
        _floorTarget = new GameObject("player").Transform;
        var follow = new GameObject("follow").AddComponent<DirectFollow>();
        follow.Target = _floorTarget;
        follow.Camera = new GameObject("camera").AddComponent<Keel.Engine.Camera>().Transform;

        _mapEngine = new Keel.Engine.Engine();
        _mapTarget = new GameObject("player").Transform;
        var widget = new GameObject("ui_minimap_tex");
        var texture = widget.AddComponent<UITexture>();
        texture.width = 200;
        texture.height = 200;
        var map = widget.AddComponent<CRealMap>();
        map.SetTargetTrans(_mapTarget);
        map.SetCameraParams(65f, 15f, 0f, 6f);
        widget.AddComponent<CMinimapZoom>();
    }

    [Benchmark(Baseline = true)]
    public void DirectFollowFrame() => Walk(_floorEngine, _floorTarget);

    [Benchmark]
    public void MinimapFrame() => Walk(_mapEngine, _mapTarget);

    private void Walk(Keel.Engine.Engine engine, Transform target)
    {
        engine.MakeCurrent();
        target.Position = new Vector3(MathF.Sin(++_frame * 0.01f) * 20f, 0f, MathF.Cos(_frame * 0.01f) * 20f);
        engine.Step(FrameTime);
    }
}
