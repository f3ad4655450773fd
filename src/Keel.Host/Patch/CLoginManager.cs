using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.Patch;

/// <summary>
/// The start-up screen's status text and the one-button alert. Until the UI toolkit draws them,
/// texts go to the log and the alert's button can be pressed from code.
/// </summary>
[ScriptVisible]
public sealed class CLoginManager
{
    private static readonly SessionSlot<CLoginManager> Instance = new();
    private EVENT_VOID? _alertButton;

    [ScriptVisible]
    public static CLoginManager GetInstance() => HostSession.Current.GetOrCreate(Instance, static () => new CLoginManager());

    internal static void RemoveInstance() => HostSession.Current.Clear(Instance);

    public string TransText { get; private set; } = "";

    public bool TransEffect { get; private set; }

    /// <summary>The picture names of the start-up screen's main picture and background.</summary>
    public string TransImage { get; private set; } = "";

    public string TransBackground { get; private set; } = "";

    /// <summary>The text of the alert on screen, or null when none is shown.</summary>
    public string? AlertText { get; private set; }

    /// <summary>The label of the script error window on screen, or null when none is shown.</summary>
    public string? ErrorText { get; private set; }

    [ScriptVisible]
    public void SetTransTxt(string strTransTxt, bool eff)
    {
        TransText = strTransTxt;
        TransEffect = eff;
        DB.Log("status: " + strTransTxt);
    }

    /// <summary>Sets the start-up screen's pictures, and its text unless the new one is empty.</summary>
    [ScriptVisible]
    public void SetTransView(string strTransImg, string strTransBg, string strTransTxt)
    {
        TransImage = strTransImg;
        TransBackground = strTransBg;
        if (!string.IsNullOrEmpty(strTransTxt)) SetTransTxt(strTransTxt, TransEffect);
    }

    /// <summary>Shows a script's error in its own window; while that window is open a second error changes nothing.</summary>
    [ScriptVisible]
    public void ShowAlertUIError(string strContent)
    {
        if (ErrorText is not null) return;
        ErrorText = "[ff0000]lua 报错啦[-] \n [ffff00]" + strContent + "[-]";
        DB.LogError("script error: " + strContent);
    }

    /// <summary>Closes the start-up screen and forgets it.</summary>
    [ScriptVisible]
    public void Destroy()
    {
        HostSession.Forget(Instance, this);
    }

    /// <summary>A second alert while one is shown changes nothing.</summary>
    [ScriptVisible]
    public void ShowAlertUI(string strContent, string strBtn, EVENT_VOID? btnFunc)
    {
        if (AlertText is not null) return;
        AlertText = strContent;
        _alertButton = btnFunc;
        DB.Info("alert: " + strContent + " [" + strBtn + "]");
    }

    /// <summary>The alert's button: the alert closes, then its action runs.</summary>
    public void PressAlertButton()
    {
        var action = _alertButton;
        AlertText = null;
        _alertButton = null;
        action?.Invoke();
    }
}
