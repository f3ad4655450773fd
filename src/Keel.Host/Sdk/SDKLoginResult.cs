using Keel.Engine;

namespace Keel.Host.Sdk;

/// <summary>The SDK's answer to a login or an account switch. Absent keys keep their defaults.</summary>
[ScriptVisible]
public sealed class SDKLoginResult
{
    [ScriptVisible] public bool isSuc;
    [ScriptVisible] public bool isSwitchAccount;
    [ScriptVisible] public string? userID;
    [ScriptVisible] public string? sdkUserID;
    [ScriptVisible] public string? username;
    [ScriptVisible] public string? sdkUsername;
    [ScriptVisible] public string? token;
    [ScriptVisible] public string? userType;

    /// <summary>The login JSON read into a result, or null when it does not decode to an object.</summary>
    public static SDKLoginResult? Parse(string? jsonData)
    {
        var members = SDKJsonReader.Parse(jsonData);
        if (members is null) return null;
        var result = new SDKLoginResult();
        if (members.TryGetValue("isSuc", out var suc)) result.isSuc = IsTrue(suc);
        if (members.TryGetValue("isSwitchAccount", out var switched)) result.isSwitchAccount = IsTrue(switched);
        if (members.TryGetValue("userID", out var userId)) result.userID = userId;
        if (members.TryGetValue("sdkUserID", out var sdkUserId)) result.sdkUserID = sdkUserId;
        if (members.TryGetValue("username", out var name)) result.username = name;
        if (members.TryGetValue("sdkUsername", out var sdkName)) result.sdkUsername = sdkName;
        if (members.TryGetValue("token", out var token)) result.token = token;
        if (members.TryGetValue("userType", out var userType)) result.userType = userType;
        return result;
    }

    private static bool IsTrue(string? text) => bool.TryParse(text, out var value) && value;
}
