using Keel.Engine;
using Keel.Host.Camera;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.UI;

/// <summary>
/// Creates, finds, shows, hides and destroys the game's views (UI assets), keeps per view a
/// registry of its objects named "ui_…", and sends UI and input events to the scripts'
/// "HandleEvent". A view is found by its name; a widget of it by its name and the view's.
/// </summary>
[ScriptVisible]
public sealed partial class CMonUIManager : ICViewBase
{
    public const string event_backPressed_add = "BACK_PRESSED_ADD";
    public const string event_backPressed_del = "BACK_PRESSED_DEL";

    private static readonly SessionSlot<CMonUIManager> g_instance = new();

    /// <summary>The names of the containers the camera control makes under the UI root.</summary>
    [ScriptVisible]
    public static class UIContainer
    {
        [ScriptVisible] public const string GAME = "Container_Game";
        [ScriptVisible] public const string MAIN = "Container_Main";
        [ScriptVisible] public const string ALERT = "Container_Alert";
        [ScriptVisible] public const string FLOAT = "Container_Float";
        [ScriptVisible] public const string MASK = "Container_Mask";
    }

    /// <summary>What one event tells the scripts: the object it concerns, a caller-chosen key, and the view.</summary>
    [ScriptVisible]
    public sealed class TEventData
    {
        [ScriptVisible] public object? m_objTarget;
        [ScriptVisible] public string m_strTargetKey = "";
        [ScriptVisible] public string m_strViewName = "";
    }

    /// <summary>A creation waiting for its asset.</summary>
    internal sealed class TOptViewData
    {
        public string m_strAssestName = "";
        public string m_strViewName = "";
        public string m_strParentName = "";
        public string? m_strEventID;
        public EVENT_VOID? m_evtFunc;
    }

    internal readonly Dictionary<string, Dictionary<string, GameObject>> m_pools = new(StringComparer.Ordinal);
    internal Transform? m_rootTrans;

    private CMonUIManager() => m_rootTrans = CCameraControl.GetInstance()?.uiRoot?.Transform;

    [ScriptVisible]
    public static CMonUIManager GetInstance() => HostSession.Current.GetOrCreate(g_instance, static () => new CMonUIManager());

    /// <summary>Forgets every registry and the instance; the views themselves stay.</summary>
    [ScriptVisible]
    public static void RemoveInstance()
    {
        if (HostSession.Current.Get(g_instance) is { } manager) manager.m_pools.Clear();
        HostSession.Current.Clear(g_instance);
    }

    [ScriptVisible]
    public Transform? GetUIRootTrans() => m_rootTrans;

    /// <summary>
    /// A view's root (<c>GetGO(view, view)</c>), a widget of a view (<c>GetGO(widget, view)</c>), or any
    /// object by its path under the UI root (<c>GetGO(path, null)</c>).
    /// </summary>
    [ScriptVisible]
    public GameObject? GetGO(string strViewName, string? strParentName)
    {
        var key = string.IsNullOrEmpty(strParentName) ? strViewName : strParentName;
        GameObject? found = null;
        if (m_pools.TryGetValue(key, out var registry) && registry.TryGetValue(strViewName, out var go) && go.IsAlive) found = go;
        if (found is not null || m_rootTrans is not { IsAlive: true } root) return found;
        var path = string.IsNullOrEmpty(strParentName) ? strViewName : strParentName + "/" + strViewName;
        return root.Find(path)?.GameObject;
    }

    /// <summary>The component of a type name on a found object; null when either is missing.</summary>
    [ScriptVisible]
    public Component? GetComp(string strViewName, string? strParentName, string strCom) =>
        GetGO(strViewName, strParentName)?.GetComponent(strCom);

    [ScriptVisible]
    public void SendEvent(string? strEventID, object? objTarget, string strTargetKey, string strViewName)
    {
        if (string.IsNullOrEmpty(strEventID)) return;
        CLuaManager.GetInstance()?.CallLuaFuncEvent(strEventID, Event(objTarget, strTargetKey, strViewName));
    }

    /// <summary>Tells the scripts a view opened or went away, so that they keep the back-key stack; only once the game started.</summary>
    [ScriptVisible]
    public void BackPressed(string p_event, string p_view)
    {
        if (GlobalPath.isStartGame) CLuaManager.GetInstance()?.CallLuaFuncEvent(p_event, p_view);
    }

    private static TEventData Event(object? target, string key, string view) =>
        new() { m_objTarget = target, m_strTargetKey = key ?? "", m_strViewName = view ?? "" };
}
