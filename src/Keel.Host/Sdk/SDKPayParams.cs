/*
 * Carries one payment order as plain fields that ToJson flattens into a single JSON object, the
 * text SDKInterfaceDesktop.Pay hands back with its OnPaySuc notice.
 */
using Keel.Engine;

namespace Keel.Host.Sdk;

/// <summary>A payment order filled by the scripts; the SDK reads it as JSON with the keys in this order.</summary>
[ScriptVisible]
public sealed class SDKPayParams
{
    [ScriptVisible] public string? productId;
    [ScriptVisible] public string? productName;
    [ScriptVisible] public string? productDesc;
    /// <summary>
    /// Must be finite: the JSON writer throws on NaN or infinity.
    /// </summary>
    [ScriptVisible] public float price;
    [ScriptVisible] public int ratio;
    [ScriptVisible] public int buyNum;
    [ScriptVisible] public int coinNum;
    [ScriptVisible] public string? serverId;
    [ScriptVisible] public string? serverName;
    [ScriptVisible] public string? roleId;
    [ScriptVisible] public string? roleName;
    [ScriptVisible] public int roleLevel;
    [ScriptVisible] public string? vip;
    [ScriptVisible] public string? guild;
    [ScriptVisible] public long balance;
    [ScriptVisible] public string? orderID;
    [ScriptVisible] public string? extension;
    [ScriptVisible] public string? area;
    [ScriptVisible] public string? itemId;
    [ScriptVisible] public string? diamonds;

    /// <summary>
    /// The order of the Add calls is the order of the keys. A null text keeps its key with a JSON
    /// null, and int fields take the long overload, so a ratio of 10 is written as 10. Each call
    /// makes a new writer because Finish disposes it.
    /// </summary>
    public string ToJson() => new SDKJsonWriter()
        .Add("productId", productId).Add("productName", productName).Add("productDesc", productDesc)
        .Add("price", price).Add("ratio", ratio).Add("buyNum", buyNum).Add("coinNum", coinNum)
        .Add("serverId", serverId).Add("serverName", serverName).Add("roleId", roleId).Add("roleName", roleName)
        .Add("roleLevel", roleLevel).Add("vip", vip).Add("guild", guild).Add("balance", balance)
        .Add("orderID", orderID).Add("extension", extension).Add("area", area).Add("itemId", itemId)
        .Add("diamonds", diamonds)
        .Finish();
}
