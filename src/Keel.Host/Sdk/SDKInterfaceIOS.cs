using Keel.Engine;

namespace Keel.Host.Sdk;

/// <summary>The iOS variant: the native side answers through its own channel, so every text here is empty.</summary>
[ScriptVisible]
public sealed class SDKInterfaceIOS : SDKInterfaceDefault
{
    public override string? GetChannelID() => "";
    public override string? BundleVersion() => "";
    public override string? ShortBundleVersion() => "";
    public override string? GameID() => "";
    public override string? BundleIdentifier() => "";
    public override string? LoginPicPath() => "";

    [ScriptVisible]
    public void GetPlayerData(string ServerId, string ServerName, string GuildName, string RoleId, string RoleName, string RoleLv,
        string RoleVip, string Diamond, string CreateTime)
    {
    }
}
