using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Patch;

/// <summary>
/// The loading view's state: open or closed, the bar's value, the tip and the background picture.
/// Until the UI toolkit draws the view, tips and background changes go to the log, so a headless
/// run shows what a player would read.
/// </summary>
[ScriptVisible]
public sealed class CLoadSlider
{
    public const string m_uiName = "ui_loadslider";

    private static readonly SessionSlot<CLoadSlider> InstanceSlot = new();

    private float m_lastProgress;

    [ScriptVisible]
    public static CLoadSlider Instance() => HostSession.Current.GetOrCreate(InstanceSlot, static () => new CLoadSlider());

    internal static void RemoveInstance() => HostSession.Current.Clear(InstanceSlot);

    public bool IsOpen { get; private set; }

    public bool ShowsBar { get; private set; }

    public float Progress { get; private set; }

    public string Tips { get; private set; } = "";

    public string Background { get; private set; } = "";

    [ScriptVisible]
    public void CreateLoadSliderUI(bool show)
    {
        if (IsOpen) return;
        IsOpen = true;
        ShowsBar = show;
    }

    [ScriptVisible]
    public void CloseLoadSliderUI()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Progress = 0f;
        m_lastProgress = 0f;
    }

    [ScriptVisible]
    public void UpdateProgress(float rate)
    {
        if (IsOpen) Progress = rate;
    }

    /// <summary>The bar never goes back within one view.</summary>
    [ScriptVisible]
    public void UpdateProgress(float curVal, float totalVal, float rate)
    {
        var value = curVal / totalVal * rate;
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
    }

    [ScriptVisible]
    public void SetTextureBg(string textureName, int loadType) => Background = textureName;

    /// <summary>Shows one of the loaded loading pictures; until the UI toolkit fetches them there is none.</summary>
    [ScriptVisible]
    public void ShowTextureBg()
    {
    }

    /// <summary>The loading-picture list comes with the UI toolkit; nothing to fetch before it.</summary>
    public void CallLoadingTextureInfo()
    {
    }
}
