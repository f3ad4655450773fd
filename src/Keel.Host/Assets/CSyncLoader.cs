using Keel.Engine;

namespace Keel.Host.Assets;

/// <summary>Loads bundle files at once, dependencies first; it keeps no state of its own.</summary>
[ScriptVisible]
public sealed class CSyncLoader : Component
{
    /// <summary>One bundle file by the path rule; null when it cannot be loaded. Cached in the pool under its name when <paramref name="isAutoCache"/>.</summary>
    [ScriptVisible]
    public AssetBundle? LoadSingleBundle(string aName, bool isNeedEX, bool isAutoCache)
    {
        var path = Loader.ParsePath(aName, isNeedEX);
        if (!File.Exists(path)) return null;
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle is not null && isAutoCache) CAssetPool.GetInstance().CacheBundle(aName, bundle);
        return bundle;
    }

    /// <summary>
    /// The bundle of a name from the pool, or loaded after every dependency the pool lacks. A
    /// dependency the asynchronous loader is reading is skipped rather than waited for.
    /// </summary>
    [ScriptVisible]
    public AssetBundle? LoadAssetBundle(string aName, ASSET_TYPE aType)
    {
        var pool = CAssetPool.GetInstance();
        if (pool.GetBundle(aName) is { } cached) return cached;
        var loader = Loader;
        foreach (var dependency in loader.GetUsableDependences(aName))
            if (!pool.ExistBundle(dependency) && loader.mAsyncLoader?.IsLoading(dependency) != true)
                LoadSingleBundle(dependency, true, true);
        return LoadSingleBundle(aName, true, true);
    }

    private CLoaderMgr Loader => GameObject.GetComponent<CLoaderMgr>() ?? throw new InvalidOperationException("CSyncLoader needs a CLoaderMgr on its object.");
}
