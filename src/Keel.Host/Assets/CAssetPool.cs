using System.Numerics;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Assets;

/// <summary>
/// The process-wide cache of what comes from bundles: the bundles, one source object per asset
/// name, idle instances ready for reuse (oldest handed out first) and keep-alive objects that
/// no clear touches. Nothing is reference-counted; entries live until a caller clears them.
/// </summary>
[ScriptVisible]
public sealed class CAssetPool
{
    private static readonly SessionSlot<CAssetPool> Instance = new();

    public static CAssetPool? mInstance
    {
        get => HostSession.Current.Get(Instance);
        set => HostSession.Current.Replace(Instance, value);
    }

    public readonly Dictionary<string, AssetBundle> mBundlePool = new(StringComparer.Ordinal);
    public readonly Dictionary<string, object> mSourceObjPool = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<GameObject>> mGOPool = new(StringComparer.Ordinal);
    public readonly Dictionary<string, object> mDontDestroyPool = new(StringComparer.Ordinal);
    public Vector3 m_RecyclePos = new(-100f, -100f, -100f);
    public Transform? mPoolTrans;
    public GameObject? mPoolGo;

    [ScriptVisible]
    public static CAssetPool GetInstance()
    {
        return HostSession.Current.GetOrCreate(Instance, static () =>
        {
            var pool = new CAssetPool();
            pool.Init();
            return pool;
        });
    }

    [ScriptVisible]
    public static void RemoveInstance()
    {
        if (mInstance is not { } pool) return;
        pool.ClearBufferMemory();
        pool.ClearBundlePool();
        // Its parked characters are gone with the idle lists; the next pool makes its own parent, so this one would only pile up.
        EngineObject.DestroyImmediate(pool.mPoolGo);
        HostSession.Current.Clear(Instance);
    }

    /// <summary>Makes the parent of parked characters, kept across scene changes, and empties the maps.</summary>
    public void Init()
    {
        mPoolGo = new GameObject("PoolManager");
        mPoolTrans = mPoolGo.Transform;
        GameObject.DontDestroyOnLoad(mPoolGo);
        mBundlePool.Clear();
        mSourceObjPool.Clear();
        mGOPool.Clear();
        mDontDestroyPool.Clear();
    }

    [ScriptVisible]
    public void CacheBundle(string aName, AssetBundle? ab)
    {
        if (string.IsNullOrEmpty(aName) || ab is null)
        {
            DB.LogError("cache bundle fail. aName: " + aName + " is exist(ab) : " + (ab is not null));
            return;
        }
        mBundlePool[aName] = ab;
    }

    [ScriptVisible]
    public AssetBundle? GetBundle(string aName) => string.IsNullOrEmpty(aName) ? null : mBundlePool.GetValueOrDefault(aName);

    [ScriptVisible]
    public bool ExistBundle(string aName) => !string.IsNullOrEmpty(aName) && mBundlePool.ContainsKey(aName);

    [ScriptVisible]
    public void RemoveBundle(string aName)
    {
        if (!string.IsNullOrEmpty(aName)) mBundlePool.Remove(aName);
    }

    [ScriptVisible]
    public void CacheSourceObj(string aName, object? obj)
    {
        if (string.IsNullOrEmpty(aName) || obj is null)
        {
            DB.LogError("cache source obj fail. aName: " + aName + " is exist(obj) : " + (obj is not null));
            return;
        }
        mSourceObjPool[aName] = obj;
    }

    /// <summary>The source object; a destroyed one counts as absent.</summary>
    [ScriptVisible]
    public object? GetSourceObj(string aName)
    {
        if (string.IsNullOrEmpty(aName) || !mSourceObjPool.TryGetValue(aName, out var obj)) return null;
        return obj is EngineObject engineObject && !engineObject.IsAlive ? null : obj;
    }

    [ScriptVisible]
    public void RemoveSourceObj(string aName)
    {
        if (!string.IsNullOrEmpty(aName)) mSourceObjPool.Remove(aName);
    }

    /// <summary>For scene objects an instance, otherwise the source object; failing that, the keep-alive object of the key.</summary>
    [ScriptVisible]
    public object? GetObj(string aName, ASSET_TYPE aType)
    {
        var obj = aType is ASSET_TYPE.GO or ASSET_TYPE.UI ? GetGO(aName) : GetSourceObj(aName);
        return obj ?? GetDontDestroyObj(aName);
    }

    /// <summary>The oldest idle instance, as it was parked; else a new instance of the source object, named exactly like it.</summary>
    [ScriptVisible]
    public GameObject? GetGO(string aName)
    {
        if (string.IsNullOrEmpty(aName)) return null;
        if (mGOPool.TryGetValue(aName, out var idle))
        {
            // Instances destroyed by others while parked are dropped, not handed out.
            while (idle.Count > 0)
            {
                var first = idle[0];
                idle.RemoveAt(0);
                if (idle.Count == 0) mGOPool.Remove(aName);
                if (first.IsAlive) return first;
            }
        }
        if (GetSourceObj(aName) is not GameObject source) return null;
        var instance = EngineObject.Instantiate(source);
        instance.Name = source.Name;
        return instance;
    }

    /// <summary>
    /// Parks a character's object as an idle instance of <paramref name="aName"/>: out of view,
    /// under "PoolManager". Hiding it and its idle pose are the character's own part.
    /// </summary>
    [ScriptVisible]
    public void RecycleGO(string aName, Component? cAvatar)
    {
        if (string.IsNullOrEmpty(aName) || cAvatar is null || !cAvatar.IsAlive) return;
        if (!mGOPool.TryGetValue(aName, out var idle)) mGOPool[aName] = idle = new List<GameObject>();
        idle.Add(cAvatar.GameObject);
        ResetAssest(cAvatar);
    }

    public void ResetAssest(Component cAvatar)
    {
        var transform = cAvatar.Transform;
        transform.SetParent(mPoolTrans, worldPositionStays: false);
        transform.LocalPosition = m_RecyclePos;
    }

    [ScriptVisible]
    public object? GetDontDestroyObj(string key) => string.IsNullOrEmpty(key) ? null : mDontDestroyPool.GetValueOrDefault(key);

    /// <summary>Keeps the object; the idle list of the key is dropped (its instances are not destroyed).</summary>
    [ScriptVisible]
    public void CacheDontDestroyObj(string key, object? obj)
    {
        if (string.IsNullOrEmpty(key) || obj is null || mDontDestroyPool.ContainsKey(key)) return;
        mDontDestroyPool[key] = obj;
        mGOPool.Remove(key);
    }

    [ScriptVisible]
    public void RemoveDontDestroyObj(string key)
    {
        if (!string.IsNullOrEmpty(key)) mDontDestroyPool.Remove(key);
    }

    /// <summary>Destroys the idle instances of a name at once; <paramref name="isDetroy"/> has no effect.</summary>
    [ScriptVisible]
    public void ClearGO(string aName, bool isContainSourse, bool isDetroy)
    {
        if (string.IsNullOrEmpty(aName)) return;
        if (mGOPool.Remove(aName, out var idle)) DestroyAll(idle);
        if (isContainSourse) mSourceObjPool.Remove(aName);
    }

    [ScriptVisible]
    public void ClearAllGO()
    {
        foreach (var idle in mGOPool.Values) DestroyAll(idle);
        mGOPool.Clear();
    }

    /// <summary>Destroys every source object at once; their names are empty from then on.</summary>
    [ScriptVisible]
    public void ClearSourceObj()
    {
        foreach (var obj in mSourceObjPool.Values)
        {
            if (obj is GameObject go) EngineObject.DestroyImmediate(go);
            else if (obj is Component component) EngineObject.DestroyImmediate(component.GameObject);
        }
        mSourceObjPool.Clear();
    }

    /// <summary>Unloads a bundle, and with <paramref name="pDependences"/> its cached dependencies first, keeping what was taken; <paramref name="pType"/> has no effect.</summary>
    [ScriptVisible]
    public void ClearBundleByName(string pName, bool pDependences, ASSET_TYPE pType)
    {
        if (string.IsNullOrEmpty(pName)) return;
        if (pDependences && CLoaderMgr.GetInstance() is { } loader)
            foreach (var dependency in loader.GetUsableDependences(pName)) UnloadCached(dependency);
        UnloadCached(pName);
    }

    [ScriptVisible]
    public void ClearBundlePool()
    {
        foreach (var bundle in mBundlePool.Values) bundle.Unload(false);
        mBundlePool.Clear();
        GC();
    }

    [ScriptVisible]
    public void ClearBufferMemory()
    {
        mSourceObjPool.Clear();
        ClearAllGO();
        GC();
    }

    /// <summary>Releases what nothing references any more: the scripts' garbage, then the host's, with pending finalisers.</summary>
    [ScriptVisible]
    public void GC()
    {
        CLuaManager.GetInstance()?.GC();
        System.GC.Collect();
        System.GC.WaitForPendingFinalizers();
    }

    private void UnloadCached(string name)
    {
        if (!mBundlePool.Remove(name, out var bundle)) return;
        bundle.Unload(false);
    }

    private static void DestroyAll(List<GameObject> objects)
    {
        foreach (var go in objects) EngineObject.DestroyImmediate(go);
    }
}
