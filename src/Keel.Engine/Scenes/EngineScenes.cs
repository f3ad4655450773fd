namespace Keel.Engine;

/// <summary>
/// Loads scenes of one engine in single mode: the new scene replaces every object that is not
/// kept across loads. Asynchronous loads run one after another, advanced at a fixed point of the
/// frame (after the main-thread queue, before the starts), so the new scene's objects start and
/// step in the frame they appear.
/// </summary>
public sealed class EngineScenes
{
    private readonly SceneObjects _objects;
    private readonly List<ISceneSource> _sources = new();
    private readonly Queue<SceneLoadOperation> _queue = new();
    private int _loads;

    internal EngineScenes(SceneObjects objects)
    {
        _objects = objects;
        _sources.Add(Code);
    }

    /// <summary>Scenes built in code; asked first.</summary>
    public CodeSceneSource Code { get; } = new();

    /// <summary>The scene last put in place, or null before the first load.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>True while an asynchronous load is waiting or preparing.</summary>
    public bool IsLoading => _queue.Count > 0;

    /// <summary>Raised after a scene's objects were created, before its load operation reports done.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Adds a source asked after those added before it.</summary>
    public void AddSource(ISceneSource source) => _sources.Add(source);

    public void RemoveSource(ISceneSource source)
    {
        if (source != Code) _sources.Remove(source);
    }

    /// <summary>Replaces the scene at once; false (with an error log line) when no source has it.</summary>
    public bool LoadScene(string sceneName)
    {
        var preparation = Find(sceneName);
        if (preparation is null) return false;
        // A synchronous load finishes the source's work in this call.
        while (preparation.Advance() < 1f) { }
        Switch(sceneName, preparation);
        return true;
    }

    /// <summary>Starts a load that prepares over the coming frames; null (with an error log line) when no source has the scene.</summary>
    public SceneLoadOperation? LoadSceneAsync(string sceneName)
    {
        var preparation = Find(sceneName);
        if (preparation is null) return null;
        var operation = new SceneLoadOperation(sceneName, preparation);
        _queue.Enqueue(operation);
        return operation;
    }

    /// <summary>
    /// The frame's share of the oldest waiting load. A prepared scene replaces the current one in
    /// the frame after it reported ready, so that its last progress is seen before the switch.
    /// </summary>
    internal void Advance()
    {
        if (_queue.Count == 0) return;
        var operation = _queue.Peek();
        if (operation.IsPrepared)
        {
            _queue.Dequeue();
            Switch(operation.SceneName, operation.Preparation);
            operation.Complete();
            return;
        }
        float prepared;
        try
        {
            prepared = Math.Clamp(operation.Preparation.Advance(), 0f, 1f);
        }
        catch (Exception e)
        {
            // The operation never completes, like a load whose bundle never arrives; the next load may go on.
            Log.Exception(e);
            Log.Error($"Scene \"{operation.SceneName}\" failed to load.");
            _queue.Dequeue();
            return;
        }
        operation.ReportProgress(prepared * SceneLoadOperation.PreparedProgress);
        operation.IsPrepared = prepared >= 1f;
    }

    private IScenePreparation? Find(string sceneName)
    {
        foreach (var source in _sources)
            if (source.Prepare(sceneName) is { } preparation) return preparation;
        Log.Error($"Scene \"{sceneName}\" is not known to any scene source.");
        return null;
    }

    private void Switch(string sceneName, IScenePreparation preparation)
    {
        _objects.DestroyUnkept();
        var scene = new Scene(sceneName, ++_loads);
        ActiveScene = scene;
        try
        {
            preparation.Build();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        var handlers = SceneLoaded;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
