using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Assets;

public sealed partial class CLoaderMgr
{
    /// <summary>
    /// An asynchronous load: answered at once from the pool, else queued behind a load already
    /// running for the name, else the bundle and then the asset are loaded. <paramref name="eCall"/>
    /// gets the request record, which is recycled when it returns.
    /// </summary>
    [ScriptVisible]
    public void LoadAsync(string aName, EVENT_ELEMENT? eCall, ASSET_TYPE aType, object? oParam)
    {
        var info = GetFreeAssetInfo();
        info.name = aName;
        info.type = aType;
        info.callback = eCall;
        info.param = oParam;
        var pool = CAssetPool.GetInstance();
        if (pool.GetObj(aName, aType) is { } pooled)
        {
            LoadAsynCallBack(info, pooled);
            return;
        }
        if (mASynWaitingLoadList.TryGetValue(aName, out var waiting))
        {
            waiting.Add(info);
            return;
        }
        mASynWaitingLoadList[aName] = [info];
        if (pool.GetBundle(aName) is { } bundle) LoadAssetFromBundle(aName, bundle);
        else Async.LoadAssetBundle(aName);
    }

    /// <summary>The asynchronous loader reports the main bundle of a request as loaded.</summary>
    [ScriptVisible]
    public void ASyncLoadABFinish(string aName, AssetBundle ab)
    {
        if (mASynWaitingLoadList.ContainsKey(aName)) LoadAssetFromBundle(aName, ab);
    }

    /// <summary>
    /// The main bundle of a request could not be read: its waiting requests are answered with
    /// nothing (logged, callbacks not called), and the name is free for the next request.
    /// </summary>
    public void ASyncLoadABFail(string aName)
    {
        if (mASynWaitingLoadList.Remove(aName, out var waiting)) DeliverEach(waiting, null);
    }

    /// <summary>Answers the request with the object; a missing object is logged and the callback is not called. The record is recycled either way.</summary>
    public void LoadAsynCallBack(CLoaderInfo aInfo, object? obj)
    {
        if (obj is null)
        {
            DB.LogError("ASyncCallBack; load asset fail, obj is null. name: " + aInfo.name);
        }
        else
        {
            aInfo.data = obj;
            try
            {
                aInfo.callback?.Invoke(aInfo);
            }
            catch (Exception e)
            {
                // One failing callback must not keep the requests behind it from being answered, nor the record from the free list.
                ScriptFaults.Report("the callback of the load of " + aInfo.name, e);
            }
        }
        RecycleAssetInfo(aInfo);
    }

    private void LoadAssetFromBundle(string aName, AssetBundle ab)
    {
        var waiting = mASynWaitingLoadList[aName];
        var type = waiting[0].type;
        var assetType = type switch
        {
            ASSET_TYPE.GO or ASSET_TYPE.UI or ASSET_TYPE.ATLAS or ASSET_TYPE.FONT => typeof(GameObject),
            ASSET_TYPE.TEXTURE => typeof(Texture2D),
            ASSET_TYPE.TEXT => typeof(TextAsset),
            ASSET_TYPE.PART => AssetDecoders.TypeOf(AssetKind.PartMesh),
            _ => null,
        };
        if (type == ASSET_TYPE.SCENE || assetType is null)
        {
            mASynWaitingLoadList.Remove(aName);
            DeliverEach(waiting, ab);
            return;
        }
        var request = ab.LoadAssetAsync(aName, assetType);
        request.Completed += _ => LoadAssetAsyncCompleted(request, type);
    }

    private void LoadAssetAsyncCompleted(AssetBundleRequest request, ASSET_TYPE type)
    {
        var name = request.Name;
        // The list is taken off before delivery, so a callback that asks for the same name again starts afresh instead of joining a list that is being answered.
        if (!mASynWaitingLoadList.Remove(name, out var waiting)) return;
        var asset = request.Asset is GameObject template
            ? type switch
            {
                ASSET_TYPE.ATLAS => template.GetComponent(AtlasComponent),
                ASSET_TYPE.FONT => template.GetComponent(FontComponent),
                _ => template,
            }
            : request.Asset;
        var pool = CAssetPool.GetInstance();
        if (asset is null)
        {
            DeliverEach(waiting, null);
            return;
        }
        pool.CacheSourceObj(name, asset);
        var instances = type is ASSET_TYPE.GO or ASSET_TYPE.UI;
        foreach (var info in waiting) LoadAsynCallBack(info, instances ? pool.GetGO(name) : asset);
    }

    private void DeliverEach(List<CLoaderInfo> waiting, object? obj)
    {
        foreach (var info in waiting) LoadAsynCallBack(info, obj);
    }
}
