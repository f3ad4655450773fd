using System.Numerics;
using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Characters;
using Keel.Host.Session;
using Keel.Host.UI;
using EngineCamera = Keel.Engine.Camera;
using KeelEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks.UI;

/// <summary>
/// 300 characters walking their circles with a head plate each, and 50 damage numbers in flight
/// (one new request a frame, each shown for a second at 50 frames a second): a frame moves the
/// characters, places every plate over its head and steps the numbers. The floor moves the same
/// characters and projects the same 350 points (300 heads, 50 numbers) from the world camera to
/// the UI camera in one loop. The UI's own rebuild and drawing are not in either (but in
/// <see cref="WithUiRebuild"/>, for scale). Per frame; with
/// <see cref="Walking"/> off the characters stand still, in both.
/// </summary>
[MemoryDiagnoser]
public class HeadPlateBenchmark
{
    private const int Count = 300;
    private const int Numbers = 50;
    private const float Frame = 1f / Numbers;

    private KeelEngine _engine = null!;
    private CAvatarHeadUIManager _plates = null!;
    private CFloatDamage _damage = null!;
    private EngineCamera _main = null!;
    private EngineCamera _ui = null!;
    private Transform[] _characters = null!;
    private Transform[] _heads = null!;
    private readonly Vector3[] _projected = new Vector3[Count + Numbers];
    private readonly string[] _texts = new string[Numbers];
    private float _angle;
    private int _next;

    /// <summary>Off, the characters stand still: the walk, the same in both, no longer hides the difference.</summary>
    [Params(true, false)]
    public bool Walking { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _engine = new KeelEngine();
        _ = new HostSession();
        var root = new GameObject(CCameraControl.UiRootName) { Layer = Layers.UI }.AddComponent<UIRoot>();
        root.manualWidth = 1280;
        root.manualHeight = 720;
        UICamera.Create(root, CCameraControl.UiCameraName);
        var cameraObject = new GameObject(CCameraControl.MainCameraName) { Tag = EngineCamera.MainCameraTag };
        _main = cameraObject.AddComponent<EngineCamera>();
        _main.Transform.Position = new Vector3(0f, 30f, -30f);
        _main.Transform.LookAt(Vector3.Zero);
        cameraObject.AddComponent<CameraUILinks>();
        var control = cameraObject.AddComponent<CCameraControl>();
        _ui = control.uiCamera!;

        var registry = CAvatarManager.GetInstance();
        _characters = new Transform[Count];
        _heads = new Transform[Count];
        for (var i = 0; i < Count; i++)
        {
            var avatar = new GameObject("ava").AddComponent<CAvatar>();
            var head = new GameObject("Head").Transform;
            head.SetParent(avatar.Transform, worldPositionStays: false);
            head.LocalPosition = new Vector3(0f, 1.6f, 0f);
            avatar.headTransform = head;
            avatar.Transform.Position = At(i, 0f);
            registry.RegisterAvatar((ulong)i + 1, avatar);
            _characters[i] = avatar.Transform;
            _heads[i] = head;
        }
        registry.SetMyself(registry.GetCAvatar(1));

        _plates = CAvatarHeadUIManager.GetInstance()!;
        _plates.AddHeadUIClone(Plate());
        for (var i = 0; i < Count; i++) _plates.AddHeadUI((ulong)i + 1);
        for (var i = 0; i < Count; i++)
        {
            var head = _plates.GetUIComp((ulong)i + 1)!;
            head.SetName("野猪");
            head.VisibleHp(true, 0.5f);
        }

        var numbers = new GameObject("ui_floatdamage") { Layer = Layers.UI };
        numbers.Transform.SetParent(control.uiGame!.Transform, worldPositionStays: false);
        var template = new GameObject(CFloatDamage.TemplateName) { Layer = Layers.UI };
        template.AddComponent<UILabel>();
        template.Transform.SetParent(numbers.Transform, worldPositionStays: false);
        template.SetActive(false);
        _damage = numbers.AddComponent<CFloatDamage>();
        for (var i = 0; i < Numbers; i++) _texts[i] = (100 + i).ToString();
        // A second of frames fills the pools; a few more settle the lists' sizes.
        for (var i = 0; i < 3 * Numbers; i++) PlatesAndNumbers();
        for (var i = 0; i < 3 * Numbers; i++) WithUiRebuild();
        for (var i = 0; i < 3 * Numbers; i++) ProjectedPoints();
    }

    /// <summary>A plate of a name and a bar, as the sample's template has them.</summary>
    private static GameObject Plate()
    {
        var plate = new GameObject("plate") { Layer = Layers.UI };
        var name = new GameObject("m_lblName") { Layer = Layers.UI };
        name.AddComponent<UILabel>();
        name.Transform.SetParent(plate.Transform, worldPositionStays: false);
        var bar = new GameObject("m_sphpSliderBg") { Layer = Layers.UI };
        bar.AddComponent<UISprite>();
        bar.AddComponent<UIProgressBar>();
        bar.Transform.SetParent(plate.Transform, worldPositionStays: false);
        var fill = new GameObject("Foreground") { Layer = Layers.UI };
        fill.AddComponent<UISprite>();
        fill.Transform.SetParent(bar.Transform, worldPositionStays: false);
        plate.SetActive(false);
        return plate;
    }

    private static Vector3 At(int i, float angle)
    {
        var a = angle + i * (MathF.Tau / Count);
        var radius = 6f + i % 10;
        return new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
    }

    private void Walk()
    {
        if (!Walking) return;
        _angle += 0.01f;
        for (var i = 0; i < Count; i++) _characters[i].Position = At(i, _angle);
    }

    [Benchmark(Baseline = true)]
    public void ProjectedPoints()
    {
        Walk();
        for (var i = 0; i < Count + Numbers; i++)
        {
            var head = _heads[i % Count].Position;
            var screen = _main.WorldToScreenPoint(head + new Vector3(0f, 0.5f, 0f));
            _projected[i] = _ui.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        }
    }

    [Benchmark]
    public void PlatesAndNumbers()
    {
        Walk();
        _damage.Add((ulong)(_next % Count) + 1, _texts[_next % Numbers], CFloatDamage.TAR_TYPE.NORMAL, "1");
        _next++;
        _plates.OnLateUpdate();
        _damage.Step(Frame);
    }

    /// <summary>The same frame as a headless engine runs it: the numbers step in the frame, and the UI rebuilds the moved plates' panel.</summary>
    [Benchmark]
    public void WithUiRebuild()
    {
        Walk();
        _damage.Add((ulong)(_next % Count) + 1, _texts[_next % Numbers], CFloatDamage.TAR_TYPE.NORMAL, "1");
        _next++;
        _plates.OnLateUpdate();
        _engine.Step(Frame);
    }
}
