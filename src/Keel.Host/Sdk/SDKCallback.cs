using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Sdk;

/// <summary>
/// Receives the SDK's notices by method name on the "Main Camera" object and forwards each to
/// the scripts' <c>sdk_callback</c> table. Notices arrive on the main thread.
/// </summary>
public sealed class SDKCallback : Component
{
    public const string ObjectName = MainCamera.Name;

    private static readonly object?[] NoArguments = [];
    private static readonly SessionSlot<SdkNoticeTargets> Slot = new();

    private static SdkNoticeTargets S => HostSession.Current.GetOrCreate(Slot, static () => new SdkNoticeTargets());

    /// <summary>Calls a script function by dotted name with these arguments (the Lua manager's call).</summary>
    public static Action<string, object?[]>? ScriptCall
    {
        get => S.ScriptCall;
        set => S.ScriptCall = value;
    }

    /// <summary>Tells the start-up driver that the SDK is ready.</summary>
    public static Action? InitSucceeded
    {
        get => S.InitSucceeded;
        set => S.InitSucceeded = value;
    }

    public static SDKCallback GetInstance()
    {
        var targets = S;
        if (targets.Component is { IsAlive: true } existing) return existing;
        var host = MainCamera.FindOrCreate();
        return targets.Component = host.GetComponent<SDKCallback>() ?? host.AddComponent<SDKCallback>();
    }

    public static void RemoveInstance() => S.Component = null;

    public void OnInitSuc() => InitSucceeded?.Invoke();

    public void OnLoginSuc(string? jsonData)
    {
        var result = SDKLoginResult.Parse(jsonData);
        if (result is null)
        {
            DB.LogError("The data parse error." + LoginTextHidden(jsonData));
            return;
        }
        PhoneInfo.Instance.SetUserName(result.sdkUserID);
        Forward("sdk_callback.OnLoginSuc", result);
    }

    public void OnSwitchLogin(string? jsonData)
    {
        if (string.IsNullOrEmpty(jsonData))
        {
            Forward("sdk_callback.OnSwitchLogin");
            return;
        }
        var result = SDKLoginResult.Parse(jsonData);
        if (result is null)
        {
            DB.LogError("The data parse error." + LoginTextHidden(jsonData));
            return;
        }
        Forward("sdk_callback.OnSwitchLogin", result);
    }

    public void OnLogout() => Forward("sdk_callback.OnLogout");

    public void OnAcountBindSuc(string? token) => Forward("sdk_callback.OnAcountBindSuc", token);

    public void OnPaySuc(string? jsonData) => Forward("sdk_callback.OnPaySuc", jsonData);

    public void OnADComplete() => Forward("sdk_callback.OnAdCompleteCB");

    public void OnActiveAd() => Forward("sdk_callback.OnActiveAd");

    public void OnDeviceOrientation(string? orientation) => Forward("sdk_callback.OnDeviceOrientation", orientation);

    public void OnChatTranslate(string? jsonData) => Forward("sdk_callback.OnChatTranslate", jsonData);

    public void OnLocalMoney(string? jsonData) => Forward("sdk_callback.OnLocalMoney", jsonData);

    public void setRechargeField(string? isShow) => Forward("sdk_callback.setWaitField", isShow);

    public void OnBackPressed() => Forward("sdk_callback.OnBackPressed");

    /// <summary>A login result carries the account's token: a failed parse says how long the text was, never what it said.</summary>
    private static string LoginTextHidden(string? jsonData) =>
        " The text (" + (jsonData?.Length ?? 0) + " characters) is not logged, since it may carry the login token; the scripts are not told.";

    private static void Forward(string function) => ScriptCall?.Invoke(function, NoArguments);

    private static void Forward(string function, object? argument) => ScriptCall?.Invoke(function, [argument]);
}
