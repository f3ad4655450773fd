/*
 * Covers the SDK layer between platform and script: the JSON of orders and role reports, the
 * parsing of login results, the routing of notices and the choice of SDKInterface variant. Notices
 * travel from MessageDelivery or a direct call into SDKCallback, which passes them to ScriptCall;
 * the constructor replaces that delegate with one that records function and arguments. Calls in
 * the other direction end in a RecordingActivity, whose list shows what reached Android.
 */
using System.Text.Json;
using Keel.Engine;
using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Sdk;

public sealed class SDKTests : HostStateTest
{
    private readonly List<(string Function, object?[] Args)> _scriptCalls = new();

    public SDKTests() => SDKCallback.ScriptCall = (function, args) => _scriptCalls.Add((function, args));

    /// <summary>
    /// The balance is 2^53 + 1, which a double cannot hold: it would turn into 9007199254740992. A
    /// detour through floating point therefore shows up in the JSON.
    /// </summary>
    private static SDKPayParams Order() => new()
    {
        productId = "p1", productName = "宝石", productDesc = "60 gems", price = 6.99f, ratio = 10, buyNum = 1, coinNum = 60,
        serverId = "s1", serverName = "One", roleId = "r1", roleName = "勇者", roleLevel = 12, vip = "3", guild = "g",
        balance = 9_007_199_254_740_993, orderID = "o1", extension = "x", area = "a1", itemId = "i1", diamonds = "60",
    };

    [Fact]
    public void A_payment_order_is_JSON_with_the_keys_in_order_and_plain_numbers()
    {
        using var json = JsonDocument.Parse(Order().ToJson());
        var members = json.RootElement.EnumerateObject().ToList();
        Assert.Equal(
            ["productId", "productName", "productDesc", "price", "ratio", "buyNum", "coinNum", "serverId", "serverName", "roleId",
             "roleName", "roleLevel", "vip", "guild", "balance", "orderID", "extension", "area", "itemId", "diamonds"],
            members.Select(m => m.Name));
        // Raw text is compared because parsing would hide the formatting. Widened to double, 6.99f
        // would print as about 6.98999977.
        Assert.Equal("6.99", members[3].Value.GetRawText());
        Assert.Equal("9007199254740993", members[14].Value.GetRawText());
        Assert.Equal(JsonValueKind.Number, members[11].Value.ValueKind);
        Assert.Contains("\"roleName\":\"勇者\"", Order().ToJson(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_role_report_is_JSON_with_its_keys_in_order()
    {
        // The quote in roleID tests escaping, and the properties left unset show that missing
        // strings are written as null with their keys kept.
        var report = new SDKExtraGameData { dataType = SDKExtraGameData.DATATYPE_ENTER_GAME, roleID = "r\"1", roleCTime = 1_700_000_000_000 };
        using var json = JsonDocument.Parse(report.ToJson());
        Assert.Equal(
            ["dataType", "roleID", "roleName", "roleCTime", "roleLevel", "guild", "serverID", "serverName", "moneyNum", "vipLevel"],
            json.RootElement.EnumerateObject().Select(m => m.Name));
        Assert.Equal(3, json.RootElement.GetProperty("dataType").GetInt32());
        Assert.Equal("r\"1", json.RootElement.GetProperty("roleID").GetString());
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("roleName").ValueKind);
    }

    /// <summary>
    /// isSuc may be the string "true" or a JSON true; "yes" counts as false. An absent
    /// isSwitchAccount reads as false, an absent token as null, and an unknown key is skipped even
    /// when it holds an object.
    /// </summary>
    [Theory]
    [InlineData("""{"isSuc":"true","isSwitchAccount":"False","userID":"u1","sdkUserID":"s1","username":"n","sdkUsername":"sn","token":"t","userType":"1"}""", true, "t")]
    [InlineData("""{"isSuc":true,"userID":"u1"}""", true, null)]
    [InlineData("""{"isSuc":"yes","userID":"u1","extra":{"a":1}}""", false, null)]
    public void Login_results_take_the_keys_that_are_present(string json, bool success, string? token)
    {
        var result = SDKLoginResult.Parse(json)!;
        Assert.Equal(success, result.isSuc);
        Assert.False(result.isSwitchAccount);
        Assert.Equal("u1", result.userID);
        Assert.Equal(token, result.token);
    }

    /// <summary>
    /// "[1]" is valid JSON but not an object, so it gives null like the malformed text. None of
    /// these inputs may raise.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1]")]
    public void Text_that_is_no_JSON_object_gives_no_login_result(string? json) => Assert.Null(SDKLoginResult.Parse(json));

    /// <summary>
    /// The remembered name is the sdkUserID, and the script receives the parsed object instead of
    /// the JSON text.
    /// </summary>
    [Fact]
    public void A_login_notice_forwards_the_result_and_remembers_the_sdk_user()
    {
        var callback = SDKCallback.GetInstance();
        callback.OnLoginSuc("""{"isSuc":"true","sdkUserID":"s42"}""");
        var (function, args) = Assert.Single(_scriptCalls);
        Assert.Equal("sdk_callback.OnLoginSuc", function);
        Assert.Equal("s42", Assert.IsType<SDKLoginResult>(Assert.Single(args)).sdkUserID);
        Assert.Equal("s42", PhoneInfo.Instance.GetUserName());
    }

    [Fact]
    public void A_login_notice_that_does_not_parse_is_logged_without_its_token_and_not_forwarded()
    {
        // Switched on before the notice so that LogLines captures the error.
        EnableDebugLog();
        // The JSON breaks off after the token, so the parser fails on text that already contains
        // it. Logging the input as it came would break the last assertion.
        const string Broken = """{"token":"t-secret-77","userID":""";
        SDKCallback.GetInstance().OnLoginSuc(Broken);
        Assert.Empty(_scriptCalls);
        Assert.Single(LogLines, l => l.Kind == LogKind.Error && l.Text.StartsWith("The data parse error.", StringComparison.Ordinal));
        Assert.DoesNotContain("t-secret-77", string.Concat(LogLines.Select(l => l.Text)), StringComparison.Ordinal);
    }

    [Fact]
    public void Notices_reach_their_script_functions_by_name()
    {
        // Creates the receiver first, because SendTo addresses it by object and method name.
        SDKCallback.GetInstance();
        MessageDelivery.SendTo("Main Camera", "OnSwitchLogin", "");
        MessageDelivery.SendTo("Main Camera", "OnSwitchLogin", """{"userID":"u2"}""");
        MessageDelivery.SendTo("Main Camera", "OnLogout", null);
        MessageDelivery.SendTo("Main Camera", "OnPaySuc", "{\"o\":1}");
        MessageDelivery.SendTo("Main Camera", "OnADComplete", null);
        MessageDelivery.SendTo("Main Camera", "setRechargeField", "1");
        MessageDelivery.SendTo("Main Camera", "OnBackPressed", null);

        Assert.Equal(
            ["sdk_callback.OnSwitchLogin", "sdk_callback.OnSwitchLogin", "sdk_callback.OnLogout", "sdk_callback.OnPaySuc",
             "sdk_callback.OnAdCompleteCB", "sdk_callback.setWaitField", "sdk_callback.OnBackPressed"],
            _scriptCalls.Select(c => c.Function));
        // Empty text for a switch login gives a call without arguments, whereas JSON gives one
        // parsed result. Payment text is passed on unparsed.
        Assert.Empty(_scriptCalls[0].Args);
        Assert.Equal("u2", Assert.IsType<SDKLoginResult>(Assert.Single(_scriptCalls[1].Args)).userID);
        Assert.Empty(_scriptCalls[2].Args);
        Assert.Equal("{\"o\":1}", Assert.Single(_scriptCalls[3].Args));
        Assert.Equal("1", Assert.Single(_scriptCalls[5].Args));
    }

    [Fact]
    public void The_receiver_lives_on_the_main_camera_object_once()
    {
        // Made before GetInstance, so the receiver has to attach to this existing object.
        var camera = new GameObject("Main Camera");
        var callback = SDKCallback.GetInstance();
        Assert.Same(camera, callback.GameObject);
        SDKCallback.RemoveInstance();
        // RemoveInstance leaves the component on the camera, and the next GetInstance finds it
        // there instead of adding a second one that would receive notices too.
        Assert.Same(callback, SDKCallback.GetInstance());
    }

    /// <summary>
    /// A non-empty sdk setting overrides the platform: "desktop" under Android gives the desktop
    /// variant. An empty one follows the platform.
    /// </summary>
    [Theory]
    [InlineData(PLATFORM.PLAT_WIN, "", typeof(SDKInterfaceDesktop))]
    [InlineData(PLATFORM.PLAT_WIN, "default", typeof(SDKInterfaceDefault))]
    [InlineData(PLATFORM.PLAT_IOS, "", typeof(SDKInterfaceIOS))]
    [InlineData(PLATFORM.PLAT_AND, "", typeof(SDKInterfaceAndroid))]
    [InlineData(PLATFORM.PLAT_AND, "desktop", typeof(SDKInterfaceDesktop))]
    public void The_settings_choose_the_variant(PLATFORM platform, string sdk, Type variant)
    {
        Configure(Build(platform, PACKAGE_TYPE.AND, sdk));
        Assert.IsType(variant, SDKInterface.Instance);
        // Two reads give the same object, so state held by the variant survives between calls.
        Assert.Same(SDKInterface.Instance, SDKInterface.Instance);
    }

    [Fact]
    public void The_default_variant_answers_from_the_chosen_area()
    {
        // The row is matched by its first entry, "a3". Counting from zero, the game id is entry 10
        // and the channel id entry 11.
        BuiltIn["txt/area_info"] = """{ "type": ["zone"], "3": ["a3","","","","","","","","","","g10","c11"] }""";
        var sdk = new SDKInterfaceDefault();
        // With no area chosen yet the answer is an empty string, not null or an exception.
        Assert.Equal("", sdk.GameID());
        GlobalPath.areaSelect = "a3";
        Assert.Equal("g10", sdk.GameID());
        Assert.Equal("c11", sdk.GetChannelID());
        Assert.Equal("1.0.1", sdk.BundleVersion());
        Assert.Equal("1", sdk.ShortBundleVersion());
        Assert.Equal(Persistent + "/loading_img/loading01.jpg", sdk.LoginPicPath());
        Assert.False(sdk.Logout("s", "r", "n", "1"));
        Assert.Equal("", new SDKInterfaceIOS().BundleIdentifier());
    }

    [Fact]
    public void Android_calls_go_to_the_activity_by_name()
    {
        var activity = new RecordingActivity();
        var sdk = new SDKInterfaceAndroid(activity);
        // Logout first asks isSupportLogout. A flag missing from the table reads as false, so the
        // sequence stops there and the sole recorded call is the question.
        Assert.False(sdk.Logout("s", "r", "n", "1"));
        Assert.Equal(["isSupportLogout"], activity.Methods);

        activity.Flags["isSupportLogout"] = true;
        Assert.True(sdk.Logout("s", "r", "n", "1"));
        // Once supported, the last call carries the four arguments in the order given.
        Assert.Equal(["s", "r", "n", "1"], activity.Calls[^1].Args);

        activity.Calls.Clear();
        // Four kinds produce three calls, so at least one kind sends nothing. The kind selects the
        // method name and is not passed along, as the arguments below show.
        for (var kind = 1; kind <= 4; kind++) sdk.FileException(kind, "http://cdn/p.zip", "bad");
        Assert.Equal(["CDNResourcesRequestFlowLaunch", "CDNResourcesRequestFlowComplete", "CDNResourcesRequestFlowError"], activity.Methods);
        Assert.Equal(["http://cdn/p.zip", "bad"], activity.Calls[2].Args);

        // Cleared so that the indexes below start at this group's first call.
        activity.Calls.Clear();
        sdk.Pay(Order());
        sdk.ChatTranslate("hi", 3);
        sdk.collectInfo("u", "e");
        // Three requests leave two entries: collectInfo makes no call to the activity.
        Assert.Equal(["pay", "hostChatTranslate"], activity.Methods);
        Assert.StartsWith("{\"productId\":\"p1\"", (string)activity.Calls[0].Args[0]!, StringComparison.Ordinal);
        Assert.Equal(3, activity.Calls[1].Args[1]);
    }

    /// <summary>
    /// The exception from the activity is caught and its message logged, and the caller gets null.
    /// </summary>
    [Fact]
    public void A_failing_Android_call_is_logged_and_answers_none()
    {
        EnableDebugLog();
        var activity = new RecordingActivity { Failing = "gameID" };
        Assert.Null(new SDKInterfaceAndroid(activity).GameID());
        Assert.Contains(LogLines, l => l.Kind == LogKind.Error && l.Text.Contains("no such method: gameID", StringComparison.Ordinal));

        // Without an activity, yes-or-no questions answer false and Login returns without raising.
        var none = new SDKInterfaceAndroid(null);
        Assert.False(none.IsSupportExit());
        Assert.False(none.SDKExit());
        none.Login();
    }
}
