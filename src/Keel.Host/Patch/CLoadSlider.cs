using System.Globalization;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.UI;

namespace Keel.Host.Patch;

/// <summary>
/// The loading view ("ui_loadslider" under the mask container): a bar with its percentage, a tip
/// and a background picture, driven by downloads, unpacks and the scripts' own loading. It also
/// keeps the loading pictures from the web service (see the pictures part). The view's state is
/// kept here as well, so that a run without the view still reports what it would show.
/// </summary>
[ScriptVisible]
public sealed partial class CLoadSlider
{
    public const string m_uiName = "ui_loadslider";

    private static readonly SessionSlot<CLoadSlider> g_instance = new();

    private UILabel? m_lblLoad;
    private UILoadProgress? m_uiLoadProgress;
    private float m_lastProgress;

    private CLoadSlider()
    {
    }

    [ScriptVisible]
    public static CLoadSlider Instance() => HostSession.Current.GetOrCreate(g_instance, static () => new CLoadSlider());

    internal static void RemoveInstance() => HostSession.Current.Clear(g_instance);

    public bool IsOpen { get; private set; }

    public bool ShowsBar { get; private set; }

    public float Progress { get; private set; }

    public string Tips { get; private set; } = "";

    public string Background { get; private set; } = "";

    /// <summary>Opens the view (nothing when it is open); <paramref name="show"/> says whether its bar part shows.</summary>
    [ScriptVisible]
    public void CreateLoadSliderUI(bool show)
    {
        if (IsOpen) return;
        IsOpen = true;
        ShowsBar = show;
        var view = CMonUIManager.GetInstance().CreateUISync(m_uiName, m_uiName, CMonUIManager.UIContainer.MASK, "");
        if (view is null) return;
        view.Transform.LocalScale = System.Numerics.Vector3.One;
        view.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        m_uiLoadProgress = view.GetComponent<UILoadProgress>() ?? view.AddComponent<UILoadProgress>();
        m_lblLoad = ViewWidgets.Find<UILabel>(view, "ui_loadLb");
        ViewWidgets.FindObject(view, "ui_slider")?.SetActive(show);
        ShowTextureBg();
    }

    [ScriptVisible]
    public void CloseLoadSliderUI()
    {
        if (!IsOpen) return;
        IsOpen = false;
        CMonUIManager.GetInstance().DestoryUI(m_uiName, m_uiName, "");
        m_lblLoad = null;
        m_uiLoadProgress = null;
        m_lastProgress = 0f;
        Progress = 0f;
    }

    /// <summary>Sets the bar and its percentage label (two decimals, "50.00%" as the game's Chinese locale writes it) while the view is open.</summary>
    [ScriptVisible]
    public void UpdateProgress(float rate)
    {
        if (!IsOpen) return;
        Progress = rate;
        m_uiLoadProgress?.updateProgress(rate);
        if (m_lblLoad is not null) m_lblLoad.text = (rate * 100f).ToString("F2", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The share of <paramref name="curVal"/> in <paramref name="totalVal"/> times the rate; the bar never goes back within one view.</summary>
    [ScriptVisible]
    public void UpdateProgress(float curVal, float totalVal, float rate)
    {
        var value = curVal / totalVal * rate;
        // A total of 0 gives no share at all: the bar stays where it is.
        if (!float.IsFinite(value)) value = m_lastProgress;
        value = value > 1f ? 1f : Math.Max(value, m_lastProgress);
        m_lastProgress = value;
        UpdateProgress(value);
    }

    [ScriptVisible]
    public void SetTextTips(string strTips)
    {
        if (Tips == strTips) return;
        Tips = strTips;
        DB.Log("loading tip: " + strTips);
        ViewWidgets.SetText(View, "ui_lbTips", strTips);
    }

    /// <summary>Sets the picture name and load kind of the background "ui_bg".</summary>
    [ScriptVisible]
    public void SetTextureBg(string textureName, int loadType)
    {
        Background = textureName;
        ViewWidgets.Find<UITexture>(View, "ui_bg")?.SetTexture(textureName, loadType);
    }

    private GameObject? View => IsOpen ? CMonUIManager.GetInstance().GetGO(m_uiName, m_uiName) : null;
}
