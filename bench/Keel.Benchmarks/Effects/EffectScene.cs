using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Effects;
using Keel.Host.Session;
using Keel.Pack.Bundles;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks.Effects;

/// <summary>
/// 200 effects of the sample game on a grid in front of the main camera, from the bundles the
/// packing tool builds. With <c>raw</c> the same trees stand there without their controllers and
/// timeline elements, their particle systems played directly (and, for a one-shot effect, again
/// after each lifetime): what drawing the same particles costs.
/// </summary>
internal sealed class EffectScene
{
    public const int Count = 200;

    private readonly bool _raw;
    private readonly string _name;
    private readonly List<ParticleSystem[]> _copies = new();
    private readonly List<float> _ages = new();
    private float _lifetime = float.PositiveInfinity;

    public EffectScene(string name, bool raw)
    {
        _name = name;
        _raw = raw;
        Engine = new GameEngine();
        Engine.Screen.Width = 960;
        Engine.Screen.Height = 540;
        Session = new HostSession();
        Log.EchoToConsole = false;
        var folder = Directory.CreateTempSubdirectory("keel-bench-efx-").FullName;
        try
        {
            BundleBuilder.Build(BundleContent.ReadFolder(Path.Combine(RepositoryRoot(), "content", "assets", "effects"))
                .Concat(BundleContent.ReadFolder(Path.Combine(RepositoryRoot(), "content", "assets", "common"))).ToList(), folder, "bench");
            foreach (var file in Directory.GetFiles(folder, "*.ab")) Engine.Bundles.LoadFromFile(file);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        new GameObject(CCameraControl.UiRootName) { Layer = Layers.UI };
        var cameraObject = new GameObject(CCameraControl.MainCameraName) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        cameraObject.Transform.Position = new Vector3(0f, 16f, -34f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 10f));
        cameraObject.AddComponent<CCameraControl>();

        var template = Engine.Bundles.GetLoaded(name)!.LoadAsset<GameObject>(name)!;
        CAssetPool.GetInstance().CacheSourceObj(name, template);
        Manager = CEfxManager.GetInstance()!;
        Manager.m_MaxCount = Count;
        Manager.m_SMaxCount = Count;
        for (var i = 0; i < Count; i++)
        {
            if (raw) PlaceRaw(template, i);
            else Show(i);
        }
        // Every particle buffer grows to its steady size before anything is measured.
        for (var frame = 0; frame < 240; frame++) Frame(null);
    }

    public GameEngine Engine { get; }

    public HostSession Session { get; }

    /// <summary>Binds this scene's engine and client to the calling thread.</summary>
    public void MakeCurrent()
    {
        Engine.MakeCurrent();
        Session.MakeCurrent();
    }

    public CEfxManager Manager { get; }

    public static Vector3 Spot(int i) => new((i % 20 - 9.5f) * 2.2f, 0f, (i / 20) * 2.6f);

    /// <summary>One frame: the engine's steps and, with a backend, the drawing of every camera.</summary>
    public void Frame(IRenderBackend? backend)
    {
        Engine.Step(1f / 60f);
        if (_raw) Restart();
        else Refill();
        if (backend is not null) SceneRenderer.Draw(Engine, backend);
    }

    /// <summary>Effects that ended went back to the pool; the same number is fetched and played again.</summary>
    private void Refill()
    {
        for (var i = Manager.m_useList.Count; i < Count; i++) Show(i);
    }

    // A copy of a one-shot effect starts its systems again when the effect's lifetime is over, as the pool would hand it out again.
    private void Restart()
    {
        for (var i = 0; i < _copies.Count; i++)
        {
            _ages[i] += 1f / 60f;
            if (_ages[i] <= _lifetime) continue;
            _ages[i] = 0f;
            foreach (var system in _copies[i])
            {
                system.Stop(false);
                system.Clear(false);
                system.Play(false);
            }
        }
    }

    private void Show(int i)
    {
        var effect = Manager.GetEffect(_name, Spot(i) + new Vector3(0f, 1f, 0f), false)!;
        Manager.Play(effect);
    }

    private void PlaceRaw(GameObject template, int i)
    {
        var copy = EngineObject.Instantiate(template);
        if (copy.GetComponent<CEController>() is { IsLoop: false } controller) _lifetime = controller.duration;
        foreach (var element in copy.GetComponentsInChildren<CEBase>(includeInactive: true)) EngineObject.DestroyImmediate(element);
        EngineObject.DestroyImmediate(copy.GetComponent<CEController>());
        copy.Transform.Position = Spot(i) + new Vector3(0f, 1f, 0f);
        var systems = copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true).ToArray();
        foreach (var system in systems) system.Play(false);
        _copies.Add(systems);
        // Staggered like effects that started on different frames.
        _ages.Add(i % 48 / 60f);
    }

    private static string RepositoryRoot()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Keel.slnx"))) folder = Path.GetDirectoryName(folder)!;
        return folder;
    }
}
