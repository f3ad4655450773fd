using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Assets;

/// <summary>
/// Reads bundle files off the main thread, dependencies before the bundle that needs them; each
/// file is read once however many requests need it. When a request's last dependency is in, its
/// own bundle is started; when that is in, the loader manager is told.
/// </summary>
[ScriptVisible]
public sealed class CAsyncLoader : Component
{
    /// <summary>Bundle being read → the main request it was started for.</summary>
    public readonly Dictionary<string, string> mLoadingPool = new(StringComparer.Ordinal);

    /// <summary>Main request → how many of its dependencies are still being read.</summary>
    public readonly Dictionary<string, int> mMainFileRecord = new(StringComparer.Ordinal);

    // Further main requests waiting for a bundle that was already being read for another one.
    private readonly Dictionary<string, List<string>> _alsoWaiting = new(StringComparer.Ordinal);

    [ScriptVisible]
    public void LoadAssetBundle(string aName)
    {
        if (mMainFileRecord.ContainsKey(aName))
        {
            DB.LogError("CAsyncLoader.LoadAssetBundle(); " + aName + " is loading already.");
            return;
        }
        var count = 0;
        foreach (var dependency in Loader.GetUsableDependences(aName))
        {
            if (CanLoad(dependency))
            {
                StartLoad(dependency, aName);
                count++;
            }
            else if (IsLoading(dependency))
            {
                // Templates resolve their references when they are read, so a dependency still in flight is waited for too.
                if (!_alsoWaiting.TryGetValue(dependency, out var mains)) _alsoWaiting[dependency] = mains = new List<string>();
                mains.Add(aName);
                count++;
            }
        }
        mMainFileRecord[aName] = count;
        if (count == 0) StartMain(aName);
    }

    /// <summary>True when the pool has no such bundle and it is not being read.</summary>
    [ScriptVisible]
    public bool CanLoad(string str) => !CAssetPool.GetInstance().ExistBundle(str) && !IsLoading(str);

    [ScriptVisible]
    public void StartLoad(string str, string main)
    {
        mLoadingPool[str] = main;
        var request = AssetBundle.LoadFromFileAsync(GetPath(str));
        request.Completed += _ => LoadFinish(request, str);
    }

    [ScriptVisible]
    public bool IsLoading(string name) => mLoadingPool.ContainsKey(name);

    /// <summary>The bundle file path with suffix; the empty text (logged) for an empty name.</summary>
    [ScriptVisible]
    public string GetPath(string aName)
    {
        if (string.IsNullOrEmpty(aName))
        {
            DB.LogError("CAsyncLoader.GetPath(); param is invalid.");
            return "";
        }
        return Loader.ParsePath(aName, true);
    }

    /// <summary>
    /// A read finished. The bundle is kept under the name it was requested by; a failed read
    /// still counts down the requests that waited for it, and a failed main bundle answers its
    /// requests with nothing, so no name stays blocked.
    /// </summary>
    public void LoadFinish(AssetBundleCreateRequest request, string requested)
    {
        var pool = CAssetPool.GetInstance();
        var bundle = request.AssetBundle;
        if (bundle is null)
        {
            DB.LogWarning("LoadFinish(); ab is null.");
            // A synchronous load may have read the same file meanwhile; then the bundle is there after all.
            bundle = pool.GetBundle(requested);
        }
        else
        {
            pool.CacheBundle(requested, bundle);
        }
        CheckMain(requested, bundle);
    }

    [ScriptVisible]
    public void CheckMain(string str, AssetBundle? ab)
    {
        if (mMainFileRecord.Remove(str))
        {
            if (ab is not null) Loader.ASyncLoadABFinish(str, ab);
            else Loader.ASyncLoadABFail(str);
        }
        mLoadingPool.Remove(str, out var main);
        if (main is not null && main != str) CountDown(main);
        if (_alsoWaiting.Remove(str, out var others))
            foreach (var other in others) CountDown(other);
    }

    private void CountDown(string main)
    {
        if (!mMainFileRecord.TryGetValue(main, out var left) || left == 0) return;
        mMainFileRecord[main] = --left;
        if (left == 0) StartMain(main);
    }

    private void StartMain(string main)
    {
        if (CanLoad(main))
        {
            StartLoad(main, main);
            return;
        }
        // Already in the pool (read at once meanwhile): report it now. Otherwise it is being read for another request and reported when done.
        if (!IsLoading(main) && CAssetPool.GetInstance().GetBundle(main) is { } bundle)
        {
            mMainFileRecord.Remove(main);
            Loader.ASyncLoadABFinish(main, bundle);
        }
    }

    private CLoaderMgr Loader => GameObject.GetComponent<CLoaderMgr>() ?? throw new InvalidOperationException("CAsyncLoader needs a CLoaderMgr on its object.");
}
