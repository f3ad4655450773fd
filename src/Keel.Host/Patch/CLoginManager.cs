using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.UI;

namespace Keel.Host.Patch;

/// <summary>
/// The start-up screen ("ui_trans": a background picture, a status text that types itself out and
/// the data version), the one-button alert ("ui_alert_login") and the script error window
/// ("ui_lua_error_win"). Without the views (a run without bundles) the texts still reach the log
/// and the state here, so a headless run shows what a player would read.
/// </summary>
[ScriptVisible]
public sealed class CLoginManager
{
    public const string TransView = "ui_trans";
    public const string AlertView = "ui_alert_login";
    public const string ErrorView = "ui_lua_error_win";
    public const string LoginPicture = "login.jpg";

    private static readonly SessionSlot<CLoginManager> m_instance = new();

    private GameObject? m_uiGo;
    private UILabel? m_trans_txt1;
    private TypewriterEffect? m_eff;
    private EVENT_VOID? _alertAction;

    private CLoginManager()
    {
    }

    /// <summary>The manager; the first call puts up the start-up screen.</summary>
    [ScriptVisible]
    public static CLoginManager GetInstance()
    {
        var session = HostSession.Current;
        if (session.Get(m_instance) is { } existing) return existing;
        var manager = new CLoginManager();
        session.Set(m_instance, manager);
        manager.CreateUI();
        return manager;
    }

    internal static void RemoveInstance() => HostSession.Current.Clear(m_instance);

    public string TransText { get; private set; } = "";

    public bool TransEffect { get; private set; }

    /// <summary>The text of the alert on screen, or null when none is shown.</summary>
    public string? AlertText { get; private set; }

    /// <summary>The start-up screen's root, when the view loaded.</summary>
    public GameObject? View => m_uiGo;

    [ScriptVisible]
    public void SetTransTxt(string strTransTxt, bool eff)
    {
        TransText = strTransTxt;
        TransEffect = eff;
        DB.Log("status: " + strTransTxt);
        ViewWidgets.SetText(m_uiGo, "trans_txt", strTransTxt);
        if (m_trans_txt1 is not null)
        {
            m_trans_txt1.Enabled = eff;
            if (eff) m_trans_txt1.text = strTransTxt;
        }
        if (m_eff is not null)
        {
            m_eff.Enabled = eff;
            if (eff) m_eff.ResetToBeginning();
        }
    }

    [ScriptVisible]
    public void SetTransView(string strTransImg, string strTransBg, string strTransTxt)
    {
        ViewWidgets.Find<UITexture>(m_uiGo, "trans_bg")?.SetTexture(strTransBg, UITexture.LoadFromStreaming);
        ViewWidgets.Find<UITexture>(m_uiGo, "trans_img")?.SetTexture(strTransImg, UITexture.LoadFromStreaming);
        if (!string.IsNullOrEmpty(strTransTxt)) ViewWidgets.SetText(m_uiGo, "trans_txt", strTransTxt);
    }

    /// <summary>A one-button alert; while one is shown a second call changes nothing. The button closes it, then runs <paramref name="btnFunc"/>.</summary>
    [ScriptVisible]
    public void ShowAlertUI(string strContent, string strBtn, EVENT_VOID? btnFunc)
    {
        var views = CMonUIManager.GetInstance();
        if (AlertText is not null || views.GetGO(AlertView, AlertView) is not null) return;
        AlertText = strContent;
        _alertAction = btnFunc;
        DB.Info("alert: " + strContent + " [" + strBtn + "]");
        var view = views.CreateUISync(AlertView, AlertView, CMonUIManager.UIContainer.ALERT, "");
        ViewWidgets.SetText(view, "ui_noticeLb", strContent);
        ViewWidgets.SetText(view, "ui_lblOK", strBtn);
        ViewWidgets.Find<UIButton>(view, "ui_btnOk")?.SetOnClick(PressAlertButton);
    }

    /// <summary>The alert's button: the alert goes away, then its action runs.</summary>
    public void PressAlertButton()
    {
        var action = _alertAction;
        AlertText = null;
        _alertAction = null;
        CMonUIManager.GetInstance().DestoryUI(AlertView, AlertView, "");
        action?.Invoke();
    }

    /// <summary>The script error window, once; its close button destroys it.</summary>
    [ScriptVisible]
    public void ShowAlertUIError(string strContent)
    {
        if (CMonUIManager.GetInstance().GetGO(ErrorView, ErrorView) is not null) return;
        DB.LogError("script error: " + strContent);
        ShowErrorWindow(strContent);
    }

    /// <summary>The error window itself, without the start-up screen: the host's script-fault path shows it after the scripts took that screen down.</summary>
    public static void ShowErrorWindow(string strContent)
    {
        var views = CMonUIManager.GetInstance();
        if (views.GetGO(ErrorView, ErrorView) is not null) return;
        var view = views.CreateUISync(ErrorView, ErrorView, CMonUIManager.UIContainer.ALERT, "");
        ViewWidgets.SetText(view, "ui_errorStr", "[ff0000]lua 报错啦[-] \n [ffff00]" + strContent + "[-]");
        ViewWidgets.Find<UIButton>(view, "ui_close_btn")?.SetOnClick(() => CMonUIManager.GetInstance().DestoryUI(ErrorView, ErrorView, ""));
    }

    /// <summary>Takes the start-up screen down (and its picture) and forgets the manager.</summary>
    [ScriptVisible]
    public void Destroy()
    {
        if (m_uiGo is { IsAlive: true } go)
        {
            if (go.GetComponent<UITexture>() is { } texture) texture.MainTexture = null;
            EngineObject.Destroy(go);
        }
        m_uiGo = null;
        HostSession.Forget(m_instance, this);
    }

    private void CreateUI()
    {
        if (UIStage.Loader().LoadSync(TransView, ASSET_TYPE.GO, false) is not GameObject go) return;
        m_uiGo = go;
        UIRoot.Setup(go, go.Layer);
        if (CCameraControl.GetInstance()?.uiMask is { } mask) go.Transform.SetParent(mask.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        go.Name = TransView;
        m_trans_txt1 = ViewWidgets.Find<UILabel>(go, "trans_txt1");
        m_eff = m_trans_txt1?.GetComponent<TypewriterEffect>();
        var data = GameData.GetInstance();
        ViewWidgets.SetText(go, "trans_ver", "Ver" + data.GetLocalValue(GameData.key_bigVersion) + "." + data.GetMiniVersion() + "." + data.GetLocalValue(GameData.key_auditVersion));
        LoadLoginPicture();
    }

    private void LoadLoginPicture()
    {
        var path = GlobalPath.WWWLocalPath(GlobalPath.PATH_STREAM + "/" + LoginPicture);
        UIStage.Loader().LoadAsynReturnWWW(path, answer =>
        {
            if (answer is not CWWWRequest { bytes: { } bytes })
            {
                DB.LogError("LoadLoginTT()； www is null.");
                return;
            }
            var picture = Texture2D.FromImage(bytes, 512, 1024);
            if (picture is null)
            {
                DB.LogError("LoadLoginTT()； www is null.");
                return;
            }
            if (ViewWidgets.Find<UITexture>(m_uiGo, "trans_bg") is { } background) background.MainTexture = picture;
        });
    }
}
