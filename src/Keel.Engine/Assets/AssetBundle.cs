namespace Keel.Engine;

/// <summary>
/// One loaded bundle file: named assets, decoded on first use and kept until the bundle is
/// unloaded. Templates come out of the bundle outside the scene; instance them to use them.
/// </summary>
public sealed class AssetBundle : IAssetResolver
{
    private readonly AssetBundles _owner;
    private readonly BundleEntry[] _entries;
    private readonly Dictionary<int, object?> _decoded = new();

    internal AssetBundle(AssetBundles owner, string name, BundleEntry[] entries, SerializerRegistry serializers)
    {
        _owner = owner;
        Name = name;
        _entries = entries;
        Serializers = serializers;
        foreach (var entry in entries)
            if (entry.Kind == AssetKind.Scene) IsSceneBundle = true;
    }

    public string Name { get; }

    public SerializerRegistry Serializers { get; }

    /// <summary>The bundle holds a scene: the loader hands out the bundle itself rather than an asset.</summary>
    public bool IsSceneBundle { get; }

    /// <summary>False once unloaded; assets are no longer handed out.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>Loads a bundle file at once; null with an error log line when it cannot be read.</summary>
    public static AssetBundle? LoadFromFile(string path) => Engine.Current.Bundles.LoadFromFile(path);

    /// <summary>Reads the file on a worker thread; the request completes on the main thread.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => Engine.Current.Bundles.LoadFromFileAsync(path);

    public bool Contains(string name) => IndexOf(name, typeof(object)) >= 0;

    public string[] GetAllAssetNames()
    {
        var names = new string[_entries.Length];
        for (var i = 0; i < names.Length; i++) names[i] = _entries[i].Name;
        return names;
    }

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The named asset of that type (or any type for <see cref="object"/>); null when absent or not decodable.</summary>
    public object? LoadAsset(string name, Type type)
    {
        if (!IsLoaded) return null;
        var index = IndexOf(name, type);
        if (index < 0) return null;
        // A template destroyed by its taker is read again rather than handed out dead.
        if (_decoded.TryGetValue(index, out var known) && known is not EngineObject { IsAlive: false }) return known;
        var entry = _entries[index];
        var decode = AssetDecoders.Find(entry.Kind);
        object? asset = null;
        if (decode is null) Log.Error($"{Name}/{name}: no decoder is registered for assets of kind {entry.Kind}.");
        else
        {
            _owner.CountAssetRead();
            asset = decode(entry, this);
        }
        _decoded[index] = asset;
        return asset;
    }

    /// <summary>Loads the asset on the main thread in a later frame's drain, so the caller's frame is not held up.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var request = new AssetBundleRequest(name);
        _owner.MainThread.Post(() => request.Finish(LoadAsset(name, type)));
        return request;
    }

    /// <summary>
    /// Forgets the bundle's data. With <paramref name="unloadAllLoadedObjects"/> the templates
    /// taken from it are destroyed too; without it, everything already taken stays usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        _owner.Forget(this);
        if (unloadAllLoadedObjects)
            foreach (var asset in _decoded.Values)
            {
                if (asset is GameObject template) EngineObject.DestroyImmediate(template);
                else if (asset is SceneAsset scene)
                    foreach (var root in scene.Roots) EngineObject.DestroyImmediate(root);
            }
        _decoded.Clear();
    }

    /// <summary>Assets named by this bundle's templates: its own first, then those of every other loaded bundle (its dependencies).</summary>
    public object? Find(string name, Type kind) => LoadAsset(name, kind) ?? _owner.Find(name, kind, this);

    public override string ToString() => Name;

    private int IndexOf(string name, Type type)
    {
        for (var i = 0; i < _entries.Length; i++)
        {
            if (_entries[i].Name != name) continue;
            if (type == typeof(object) || AssetDecoders.TypeOf(_entries[i].Kind) is { } made && type.IsAssignableFrom(made)) return i;
        }
        return -1;
    }
}
