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
    private static CLoginManager? m_instance;
    private EVENT_VOID? _alertButton;

    [ScriptVisible]
    public static CLoginManager GetInstance() => m_instance ??= new CLoginManager();

    internal static void RemoveInstance() => m_instance = null;

    public string TransText { get; private set; } = "";

    public bool TransEffect { get; private set; }

    /// <summary>The text of the alert on screen, or null when none is shown.</summary>
    public string? AlertText { get; private set; }

    [ScriptVisible]
    public void SetTransTxt(string strTransTxt, bool eff)
    {
        TransText = strTransTxt;
        TransEffect = eff;
        DB.Log("status: " + strTransTxt);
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
