namespace Keel.Engine;

/// <summary>
/// The bundles an engine has loaded, by bundle name. A name is loaded once at a time; loading it
/// again before unloading answers null. Reads of bundle files are counted, so tools and
/// benchmarks can show that shared dependencies are read once.
/// </summary>
public sealed class AssetBundles
{
    private readonly Dictionary<string, AssetBundle> _loaded = new(StringComparer.Ordinal);
    private int _filesRead;
    private int _assetsRead;

    internal AssetBundles(MainThreadQueue mainThread, SerializerRegistry serializers)
    {
        MainThread = mainThread;
        Serializers = serializers;
    }

    public SerializerRegistry Serializers { get; }

    /// <summary>Bundle files read so far, by either load.</summary>
    public int FilesRead => Volatile.Read(ref _filesRead);

    /// <summary>Assets decoded from loaded bundles so far; a cached asset handed out again does not count.</summary>
    public int AssetsRead => _assetsRead;

    public int LoadedCount => _loaded.Count;

    internal MainThreadQueue MainThread { get; }

    public AssetBundle? GetLoaded(string bundleName) => _loaded.GetValueOrDefault(bundleName);

    public AssetBundle? LoadFromFile(string path) => Register(path, Read(path));

    public AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        var request = new AssetBundleCreateRequest(path);
        // Only the file read and the table parse leave the main thread; registering the bundle is main-thread work.
        Task.Run(() =>
        {
            var parsed = Read(path);
            MainThread.Post(() => request.Finish(Register(path, parsed)));
        });
        return request;
    }

    internal void CountAssetRead() => _assetsRead++;

    internal void Forget(AssetBundle bundle)
    {
        if (_loaded.TryGetValue(bundle.Name, out var known) && known == bundle) _loaded.Remove(bundle.Name);
    }

    /// <summary>The named asset of that type in any loaded bundle, or null.</summary>
    public object? FindLoaded(string name, Type kind) => Find(name, kind, null);

    internal object? Find(string name, Type kind, AssetBundle? except)
    {
        foreach (var bundle in _loaded.Values)
            if (bundle != except && bundle.LoadAsset(name, kind) is { } found) return found;
        return null;
    }

    private (string Name, BundleEntry[] Entries)? Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        finally
        {
            Interlocked.Increment(ref _filesRead);
        }
        return BundleFile.Read(bytes);
    }

    private AssetBundle? Register(string path, (string Name, BundleEntry[] Entries)? parsed)
    {
        if (parsed is not var (name, entries))
        {
            Log.Error($"Bundle file \"{path}\" is missing or not a bundle.");
            return null;
        }
        if (_loaded.ContainsKey(name))
        {
            Log.Error($"Bundle \"{name}\" is already loaded; \"{path}\" is not loaded again.");
            return null;
        }
        var bundle = new AssetBundle(this, name, entries, Serializers);
        _loaded.Add(name, bundle);
        return bundle;
    }
}
