/*
 * Exercises the desktop SDK variant, which answers without a real SDK. Requests return at once and
 * their results arrive on the next Game.Step, through InitSucceeded or through
 * SDKCallback.ScriptCall, which the constructor points at a recording list. Reports take another
 * path: they are written to a log file and need no step.
 */
using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Sdk;

public sealed class SDKInterfaceDesktopTests : HostStateTest
{
    private readonly List<(string Function, object?[] Args)> _scriptCalls = new();
    private readonly SDKInterface _sdk;

    public SDKInterfaceDesktopTests()
    {
        // Configure precedes reading SDKInterface.Instance because the settings decide the
        // variant. SDKCallback.GetInstance creates the receiver for the notices.
        Configure(new BuildSettings { Platform = PLATFORM.PLAT_WIN, DevAccount = "tester" });
        SDKCallback.ScriptCall = (function, args) => _scriptCalls.Add((function, args));
        SDKCallback.GetInstance();
        _sdk = SDKInterface.Instance;
    }

    /// <summary>
    /// The counter goes 0, 1, 1: nothing during Init itself, one notice on the first step and no
    /// repeat on the second.
    /// </summary>
    [Fact]
    public void Init_reports_success_on_the_next_frame()
    {
        var ready = 0;
        SDKCallback.InitSucceeded = () => ready++;
        _sdk.Init();
        Assert.Equal(0, ready);
        Game.Step(1f / 60f);
        Assert.Equal(1, ready);
        Game.Step(1f / 60f);
        Assert.Equal(1, ready);
    }

    [Fact]
    public void Login_reports_the_development_account()
    {
        _sdk.Login();
        Assert.Empty(_scriptCalls);
        Game.Step(1f / 60f);
        var (function, args) = Assert.Single(_scriptCalls);
        Assert.Equal("sdk_callback.OnLoginSuc", function);
        var result = Assert.IsType<SDKLoginResult>(Assert.Single(args));
        Assert.True(result.isSuc);
        Assert.False(result.isSwitchAccount);
        Assert.Equal("tester", result.userID);
        Assert.False(string.IsNullOrEmpty(result.token));
        // The login also stores the account in PhoneInfo, not just in the script's result.
        Assert.Equal("tester", PhoneInfo.Instance.GetUserName());

        _sdk.SwitchLogin();
        Game.Step(1f / 60f);
        // Index 1 is the second recorded call; the first, from Login, had isSwitchAccount false.
        Assert.True(Assert.IsType<SDKLoginResult>(Assert.Single(_scriptCalls[1].Args)).isSwitchAccount);
    }

    [Fact]
    public void Pay_reports_success_with_the_order()
    {
        _sdk.Pay(new SDKPayParams { productId = "p9", price = 1f });
        Game.Step(1f / 60f);
        var (function, args) = Assert.Single(_scriptCalls);
        Assert.Equal("sdk_callback.OnPaySuc", function);
        // The argument is the order's JSON text, and comparing its start suffices since SDKTests
        // pins the full key order.
        Assert.StartsWith("{\"productId\":\"p9\"", (string)args[0]!, StringComparison.Ordinal);
    }

    [Fact]
    public void Reports_go_to_the_local_report_log()
    {
        _sdk.collectInfo("http://a/x", "timeout");
        _sdk.FileException(3, "http://cdn/p.zip", "md5");
        var lines = File.ReadAllLines(Path.Combine(Persistent, "sdk_reports.log"));
        Assert.Equal(2, lines.Length);
        // Fields are separated by tabs. EndsWith leaves whatever precedes the first tab unpinned,
        // and the FileException kind is written into the name field.
        Assert.EndsWith("\tcollectInfo\thttp://a/x\ttimeout", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("\tFileException 3\thttp://cdn/p.zip\tmd5", lines[1], StringComparison.Ordinal);
    }
}
