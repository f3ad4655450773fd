using System.Globalization;
using Keel.Engine;
using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Utilities;

/// <summary>
/// Small services for the scripts: the clock and texts, 64-bit bit operations for ids that Lua
/// numbers cannot hold exactly, scene-object shortcuts, type and component lookup by name, the
/// JSON layout, and the server time the scripts keep.
/// </summary>
[ScriptVisible]
public static partial class Util
{
    [ScriptVisible] public static readonly int secondsPerDay = 86400;
    // A date does not cross to Lua; scripts count seconds from this epoch through the clock helpers.
    public static readonly DateTime baseTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly SessionSlot<ServerClock> ServerClockSlot = new();

    /// <summary>The server's time as the scripts last stored it; the connection monitor's watchdog reads it.</summary>
    [ScriptVisible]
    public static uint m_serverTime
    {
        get => HostSession.Current.GetOrCreate(ServerClockSlot, static () => new ServerClock()).ServerTime;
        set => HostSession.Current.GetOrCreate(ServerClockSlot, static () => new ServerClock()).ServerTime = value;
    }

    [ScriptVisible]
    public static int TargetFrameRate
    {
        get => Keel.Engine.Engine.Current.App.TargetFrameRate;
        set => Keel.Engine.Engine.Current.App.TargetFrameRate = value;
    }

    /// <summary>Milliseconds since 1970-01-01 UTC.</summary>
    [ScriptVisible]
    public static long getMs() => (long)Math.Round((DateTime.UtcNow - baseTime).TotalMilliseconds, MidpointRounding.ToEven);

    /// <summary>The time left until local midnight, as hours "时", minutes "分" and seconds "秒".</summary>
    [ScriptVisible]
    public static string GetRemianTimeStr() => RemainTimeText(DateTime.Now);

    public static string RemainTimeText(DateTime localTime)
    {
        var remaining = secondsPerDay - (localTime.Hour * 3600 + localTime.Minute * 60 + localTime.Second);
        var hours = remaining / 3600;
        var minutes = remaining / 60 - hours * 60;
        return string.Create(CultureInfo.InvariantCulture, $"{hours}时{minutes}分{remaining % 60}秒");
    }

    [ScriptVisible]
    public static string GetSpace(int num) => new(' ', Math.Max(0, 2 * num));

    [ScriptVisible]
    public static long GetDifference(string a, string b) =>
        long.Parse(a, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture) - long.Parse(b, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>Only Android reports memory pressure; other targets always have enough.</summary>
    [ScriptVisible]
    public static bool IsHasEnoughAvailMemory(int value)
    {
        if (GlobalPath.platform_macro != (int)PLATFORM.PLAT_AND) return true;
        var text = (PhoneInfo.Instance.GetAvailMemory() ?? "").Replace("MB", "", StringComparison.Ordinal);
        DB.Log("GetAvailMemory: " + text);
        return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture) >= value;
    }

    /// <summary>The engine's time scale (1 when restoring); the fixed physics step follows it.</summary>
    [ScriptVisible]
    public static void SetTimeScale(float pScale, bool isRestore)
    {
        Time.TimeScale = isRestore ? 1f : pScale;
        Time.FixedDeltaTime = Time.TimeScale * 0.02f;
    }
}
