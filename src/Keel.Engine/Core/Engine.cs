namespace Keel.Engine;

/// <summary>
/// One running game world and its frame. An engine belongs to the thread that created it
/// (<see cref="Current"/>), so several can run side by side on separate threads.
/// </summary>
public sealed class Engine
{
    [ThreadStatic]
    private static Engine? _current;

    public Engine()
    {
        Clock = new EngineTime();
        MainThread = new MainThreadQueue();
        Lifecycle = new Lifecycle();
        Coroutines = new CoroutineScheduler(Clock);
        Objects = new SceneObjects(this);
        Scenes = new EngineScenes(Objects);
        Preferences = new StoredPreferences(() => App.PersistentPath);
        Resources = new BuiltinResources(() => App.ResourcesPath);
        Physics = new PhysicsWorld(Clock);
        Bundles = new AssetBundles(MainThread, SerializerRegistry.Shared);
        App.Quitting += Preferences.FlushIfDirty;
        _current = this;
    }

    public static Engine Current => _current ?? throw new InvalidOperationException("No engine runs on this thread.");

    public static bool HasCurrent => _current is not null;

    public EngineTime Clock { get; }

    /// <summary>The subscribers of this engine's log lines (see <see cref="Log"/>).</summary>
    public LogChannel LogLines { get; } = new();

    public MainThreadQueue MainThread { get; }

    public SceneObjects Objects { get; }

    public EngineInput Input { get; } = new();

    /// <summary>The device sources play on; none until a driver opens one.</summary>
    public EngineAudio Audio { get; } = new();

    public EngineApplication App { get; } = new();

    public EngineQuality Quality { get; } = new();

    public EngineScreen Screen { get; } = new();

    /// <summary>The cameras, renderers, overlay and light that a backend draws.</summary>
    public RenderScene Rendering { get; } = new();

    public EngineScenes Scenes { get; }

    public StoredPreferences Preferences { get; }

    public EngineRandom Random { get; } = new();

    public BuiltinResources Resources { get; }

    /// <summary>The colliders that ray casts and character controllers meet.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The current scene's navigation mesh, set by whatever builds the scene; none when it has no walkable space.</summary>
    public NavMesh? NavMesh { get; set; }

    /// <summary>The asset bundles loaded into this engine.</summary>
    public AssetBundles Bundles { get; }

    /// <summary>The UI: panels, event cameras, fonts and the loaders widgets use.</summary>
    public UISystem UI { get; } = new();

    internal Lifecycle Lifecycle { get; }

    internal CoroutineScheduler Coroutines { get; }

    /// <summary>Components currently taking the per-frame step.</summary>
    public int SteppedComponentCount => Lifecycle.UpdateCount;

    public int RunningCoroutineCount => Coroutines.Count;

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Runs one frame but its drawing: input, main-thread queue, scene loads, starts, per-frame steps, coroutines,
    /// after-frame steps, end-of-frame waits, deferred destroys, the UI's rebuilds, the write of changed preferences.
    /// </summary>
    public void Step(float realSeconds)
    {
        _current = this;
        Clock.Advance(realSeconds);
        Input.Poll(Clock.UnscaledDeltaTime);
        MainThread.Drain();
        Scenes.Advance();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Coroutines.ResumeFrameWaits();
        Lifecycle.RunLateUpdates();
        Coroutines.ResumeEndOfFrameWaits();
        Objects.RunPendingDestroys();
        UI.Update();
        Preferences.FlushIfDirty();
    }

    internal void Destroy(EngineObject obj) => Objects.Destroy(obj);

    internal void DestroyImmediate(EngineObject obj) => Objects.DestroyImmediate(obj);

    internal GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays) =>
        Objects.Instantiate(original, parent, worldPositionStays);
}
