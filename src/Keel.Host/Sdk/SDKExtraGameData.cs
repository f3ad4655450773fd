/*
 * Collects the facts of one role report in public fields, which the scripts can fill, and turns
 * them into JSON text for the SDK. A caller sets dataType to one of the DATATYPE values and passes
 * the object to SDKInterface.SubmitGameData.
 */
using Keel.Engine;

namespace Keel.Host.Sdk;

/// <summary>A role report for the SDK (server chosen, role created, game entered, level up, ...).</summary>
[ScriptVisible]
public sealed class SDKExtraGameData
{
    [ScriptVisible] public static readonly int DATATYPE_SELECT_SERVER = 1;
    [ScriptVisible] public static readonly int DATATYPE_CREATE_ROLE = 2;
    [ScriptVisible] public static readonly int DATATYPE_ENTER_GAME = 3;
    [ScriptVisible] public static readonly int DATATYPE_LEVEL_UP = 4;
    [ScriptVisible] public static readonly int DATATYPE_DAILY_TASK = 5;
    [ScriptVisible] public static readonly int DATATYPE_JOIN_GUILD = 6;

    [ScriptVisible] public int dataType;
    [ScriptVisible] public string? roleID;
    [ScriptVisible] public string? roleName;
    [ScriptVisible] public long roleCTime;
    [ScriptVisible] public string? roleLevel;
    [ScriptVisible] public string? guild;
    [ScriptVisible] public int serverID;
    [ScriptVisible] public string? serverName;
    [ScriptVisible] public long moneyNum;
    [ScriptVisible] public int vipLevel;

    /// <summary>
    /// The keys are literals, so renaming a field leaves its key unchanged, and a new field is not
    /// sent until it is added here. roleLevel is text while vipLevel is a number.
    /// </summary>
    public string ToJson() => new SDKJsonWriter()
        .Add("dataType", dataType).Add("roleID", roleID).Add("roleName", roleName).Add("roleCTime", roleCTime)
        .Add("roleLevel", roleLevel).Add("guild", guild).Add("serverID", serverID).Add("serverName", serverName)
        .Add("moneyNum", moneyNum).Add("vipLevel", vipLevel)
        .Finish();
}
