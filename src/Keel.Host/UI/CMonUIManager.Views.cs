using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.UI;

// Creating views from their assets, and showing, closing and destroying them.
public sealed partial class CMonUIManager
{
    /// <summary>Loads and sets the view up at once (or shows it again when it exists); its root, or null when the asset did not load.</summary>
    [ScriptVisible]
    public GameObject? CreateUISync(string strAssestName, string strViewName, string strParentName, string strEventID)
    {
        if (GetGO(strViewName, strViewName) is { } existing)
        {
            ShowUI(strViewName, strViewName, strEventID);
        }
        else
        {
            if (UIStage.Loader().LoadSync(strAssestName, ASSET_TYPE.GO, false) is not GameObject go) return null;
            InitView(go, new TOptViewData { m_strAssestName = strAssestName, m_strViewName = strViewName, m_strParentName = strParentName, m_strEventID = strEventID });
        }
        BackPressed(event_backPressed_add, strViewName);
        return GetGO(strViewName, strViewName);
    }

    /// <summary>Loads the view's asset in the background and sets it up when it arrives; an existing view is only shown again.</summary>
    [ScriptVisible]
    public void CreateUI(string strAssestName, string strViewName, string strParentName, string strEventID) =>
        Create(new TOptViewData { m_strAssestName = strAssestName, m_strViewName = strViewName, m_strParentName = strParentName, m_strEventID = strEventID });

    /// <summary>As <see cref="CreateUI"/> without an event, calling <paramref name="evtFunc"/> once the view is up.</summary>
    public void CreateUIInternal(string strAssestName, string strViewName, string strParentName, EVENT_VOID? evtFunc) =>
        Create(new TOptViewData { m_strAssestName = strAssestName, m_strViewName = strViewName, m_strParentName = strParentName, m_evtFunc = evtFunc });

    private void Create(TOptViewData data)
    {
        if (GetGO(data.m_strViewName, data.m_strViewName) is not null)
        {
            ShowUI(data.m_strViewName, data.m_strViewName, data.m_strEventID);
            data.m_evtFunc?.Invoke();
            return;
        }
        UIStage.Loader().LoadAsync(data.m_strAssestName, OnLoaded, ASSET_TYPE.UI, data);
    }

    private void OnLoaded(object? e)
    {
        if (e is not CLoaderInfo { param: TOptViewData data } info) return;
        BackPressed(event_backPressed_add, data.m_strViewName);
        InitView(info.data as GameObject, data);
    }

    private void InitView(GameObject? go, TOptViewData data)
    {
        if (go is null)
        {
            DB.LogError("CMonUIManager.initView go is null");
            return;
        }
        UIRoot.Setup(go, go.Layer);
        go.Name = data.m_strViewName;
        var parentName = string.IsNullOrEmpty(data.m_strParentName) ? UIContainer.MAIN : data.m_strParentName;
        if (GetGO(parentName, null) is not { } parent)
        {
            DB.LogError("Can not find the ui parent : " + data.m_strParentName);
            return;
        }
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (!m_pools.TryGetValue(data.m_strViewName, out var registry))
        {
            registry = new Dictionary<string, GameObject>(StringComparer.Ordinal);
            m_pools[data.m_strViewName] = registry;
        }
        Register(go.Transform, registry);
        ShowUI(data.m_strViewName, data.m_strViewName, data.m_strEventID);
        data.m_evtFunc?.Invoke();
    }

    /// <summary>Every object of the tree named "ui_…", inactive ones too; the first of a name wins.</summary>
    private static void Register(Transform t, Dictionary<string, GameObject> registry)
    {
        if (t.Name.StartsWith("ui_", StringComparison.Ordinal)) registry.TryAdd(t.Name, t.GameObject);
        for (var i = 0; i < t.ChildCount; i++) Register(t.GetChild(i), registry);
    }

    [ScriptVisible]
    public void ShowUI(string strViewName, string strParentName, string? strEventID)
    {
        if (GetGO(strViewName, strParentName) is not { } go) return;
        go.SetActive(true);
        if (!string.IsNullOrEmpty(strEventID)) CLuaManager.GetInstance()?.CallLuaFuncEvent(strEventID, Event(go, "", strViewName));
    }

    [ScriptVisible]
    public void CloseUI(string strViewName, string strParentName, string? strEventID)
    {
        var go = GetGO(strViewName, strParentName);
        go?.SetActive(false);
        SendEvent(strEventID, go, "", strViewName);
    }

    [ScriptVisible]
    public void DestoryUI(string strViewName, string strParentName, string? strEventID)
    {
        var go = GetGO(strViewName, strParentName);
        if (go is not null)
        {
            m_pools.Remove(strViewName);
            BackPressed(event_backPressed_del, strViewName);
            // Out of the tree at once, so that a path lookup in this frame no longer finds it.
            go.Transform.SetParent(null, worldPositionStays: false);
            EngineObject.Destroy(go);
        }
        SendEvent(strEventID, go, "", strViewName);
    }
}
