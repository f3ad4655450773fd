using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Assets;

/// <summary>
/// Turns an asset name into a loaded object, at once or through a completion callback: the
/// bundle of the same name and its dependencies first, then the asset of that name inside it.
/// Bundles and source objects are cached in the asset pool; concurrent requests for one name
/// share one load.
/// </summary>
[ScriptVisible]
public sealed partial class CLoaderMgr : Component
{
    /// <summary>The component type names, in bundle templates, of a sprite atlas and a bitmap font.</summary>
    public const string AtlasComponent = "UIAtlas";
    public const string FontComponent = "UIFont";

    private static readonly SessionSlot<CLoaderMgr> Instance = new();

    public static CLoaderMgr? mInstance
    {
        get => HostSession.Current.Get(Instance);
        set => HostSession.Current.Replace(Instance, value);
    }

    [ScriptVisible] public CSyncLoader? mSyncLoader;
    [ScriptVisible] public CAsyncLoader? mAsyncLoader;
    public AssetBundleManifest? mMainManifest;
    public readonly List<CLoaderInfo> mFreeAssetInfoList = new();
    public readonly Dictionary<string, List<CLoaderInfo>> mASynWaitingLoadList = new(StringComparer.Ordinal);

    [ScriptVisible]
    public static CLoaderMgr? GetInstance() => mInstance;

    [ScriptVisible]
    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    protected override void Awake()
    {
        mInstance = this;
        // Effect components ride in effect and view templates: their types are known before any bundle is read.
        Keel.Host.Effects.EffectAssets.Register();
        mSyncLoader = GameObject.GetComponent<CSyncLoader>() ?? AddComponent<CSyncLoader>();
        mAsyncLoader = GameObject.GetComponent<CAsyncLoader>() ?? AddComponent<CAsyncLoader>();
    }

    protected override void OnDestroy()
    {
        HostSession.Forget(Instance, this);
    }

    /// <summary>Loads the build's manifest bundle (named after the platform, no suffix, not cached) and keeps only its manifest.</summary>
    [ScriptVisible]
    public void LoadMainMinifest()
    {
        var bundle = Sync.LoadSingleBundle(GlobalPath.GetPlantformName, false, false);
        if (bundle is null)
        {
            DB.LogError("main manifest asset bundle is null.");
            return;
        }
        mMainManifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        bundle.Unload(false);
        if (mMainManifest is null) DB.LogError("main manifest is null.");
    }

    /// <summary>Every dependency of the bundle, as the manifest lists them (with suffix).</summary>
    [ScriptVisible]
    public string[] GetDependences(string aName) => mMainManifest?.GetAllDependencies(aName + SuffixOf(aName)) ?? [];

    /// <summary>The dependencies the loaders use: those with a bundle suffix, the suffix removed, in manifest order.</summary>
    public List<string> GetUsableDependences(string aName)
    {
        var all = GetDependences(aName);
        var usable = new List<string>(all.Length);
        foreach (var dependency in all)
        {
            if (!dependency.Contains(GlobalPath.SUFFIX_ASSET) && !dependency.Contains(GlobalPath.L_SUFFIX_ASSET)) continue;
            usable.Add(StripSuffix(dependency));
        }
        return usable;
    }

    /// <summary>A bundle's own name from a file or manifest name: ".ab" and the language suffix removed.</summary>
    public static string StripSuffix(string name) => name.Replace(GlobalPath.SUFFIX_ASSET, "").Replace(GlobalPath.L_SUFFIX_ASSET, "");

    /// <summary>The bundle file of a name by the build's path rule; logs an empty name and still answers the rule's result.</summary>
    [ScriptVisible]
    public string ParsePath(string strName, bool isNeedEX)
    {
        if (string.IsNullOrEmpty(strName)) DB.LogError("CResourceManager.parseName(); param is Invalid");
        return GlobalPath.GetPathByName(strName ?? "", GlobalPath.ASSET_TYPE.ASSET, isNeedEX) ?? "";
    }

    /// <summary>A synchronous load: the pool first, then the bundle (dependencies first) and its asset.</summary>
    [ScriptVisible]
    public object? LoadSync(string aName, ASSET_TYPE aType, bool cache)
    {
        var pool = CAssetPool.GetInstance();
        if (pool.GetObj(aName, aType) is { } pooled) return pooled;
        if (Sync.LoadAssetBundle(aName, aType) is not { } bundle) return null;
        switch (aType)
        {
            case ASSET_TYPE.GO:
            case ASSET_TYPE.UI:
                if (bundle.LoadAsset<GameObject>(aName) is not { } template) return null;
                if (!cache) return EngineObject.Instantiate(template);
                pool.CacheSourceObj(aName, template);
                return pool.GetGO(aName);
            case ASSET_TYPE.SCENE:
                return bundle;
            default:
                var obj = AssetOf(bundle, aName, aType);
                if (obj is not null && cache) pool.CacheSourceObj(aName, obj);
                return obj;
        }
    }

    /// <summary>The object a request of that type gets from the bundle, loaded at once.</summary>
    public static object? AssetOf(AssetBundle bundle, string aName, ASSET_TYPE aType) => aType switch
    {
        ASSET_TYPE.GO or ASSET_TYPE.UI => bundle.LoadAsset<GameObject>(aName),
        ASSET_TYPE.SCENE => bundle,
        ASSET_TYPE.ATLAS => bundle.LoadAsset<GameObject>(aName)?.GetComponent(AtlasComponent),
        ASSET_TYPE.FONT => bundle.LoadAsset<GameObject>(aName)?.GetComponent(FontComponent),
        ASSET_TYPE.TEXTURE => bundle.LoadAsset<Texture2D>(aName),
        ASSET_TYPE.TEXT => bundle.LoadAsset<TextAsset>(aName),
        ASSET_TYPE.PART => AssetDecoders.TypeOf(AssetKind.PartMesh) is { } part ? bundle.LoadAsset(aName, part) : null,
        _ => null,
    };

    /// <summary>Instances the built-in resource at the path, which must be an object template.</summary>
    [ScriptVisible]
    public GameObject? LoadCreateGameObjectByResource(string pathName) =>
        Keel.Engine.Resources.LoadTemplate(pathName) is { } template ? EngineObject.Instantiate(template) : null;

    /// <summary>The text of the file, or else of the built-in script resource.</summary>
    [ScriptVisible]
    public string? LoadFileByResource(string path, string rpath) =>
        File.Exists(path) ? File.ReadAllText(path) : HostBridges.LoadBuiltInText("LuaScript/" + rpath);

    /// <summary>A new texture of that size in the phones' 4-bit compressed RGB format, without mipmaps.</summary>
    [ScriptVisible]
    public Texture2D GetTexture2D(int width, int height) => new(width, height, TextureFormat.ETC_RGB4);

    [ScriptVisible]
    public CLoaderInfo GetFreeAssetInfo()
    {
        if (mFreeAssetInfoList.Count == 0) return new CLoaderInfo();
        var info = mFreeAssetInfoList[0];
        mFreeAssetInfoList.RemoveAt(0);
        return info;
    }

    [ScriptVisible]
    public void RecycleAssetInfo(CLoaderInfo? aInfo)
    {
        if (aInfo is null)
        {
            DB.LogError("Can not recycle the CAssetInfo. Because it is null.");
            return;
        }
        aInfo.Reset();
        mFreeAssetInfoList.Add(aInfo);
    }

    public void ClearFreeAssetInfo(int retain)
    {
        var drop = mFreeAssetInfoList.Count - Math.Max(retain, 0);
        if (drop > 0) mFreeAssetInfoList.RemoveRange(0, drop);
    }

    private CSyncLoader Sync => mSyncLoader ??= AddComponent<CSyncLoader>();

    private CAsyncLoader Async => mAsyncLoader ??= AddComponent<CAsyncLoader>();

    private static string SuffixOf(string aName) =>
        HostBridges.GetPlatformDependValue(aName) < 0 ? GlobalPath.SUFFIX_ASSET : GlobalPath.L_SUFFIX_ASSET;
}
