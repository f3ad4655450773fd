using Keel.Host.Session;
using Keel.Lua;

namespace Keel.Host.Script;

/// <summary>
/// Where the host's entry points into the scripts ("HandleSocketData", "HandleEvent", timers, web
/// answers, load completions, character calls) report an error a script raised: it is logged with
/// the script's traceback, the script error window is shown for the first one of the session, and
/// the caller goes on with the rest of its frame.
/// </summary>
public sealed class ScriptFaults
{
    private static readonly SessionSlot<ScriptFaults> Slot = new();

    public static ScriptFaults Current => HostSession.Current.GetOrCreate(Slot, static () => new ScriptFaults());

    /// <summary>Shows the script error window with a text; the start-up connects it to the login screens.</summary>
    public Action<string>? ShowWindow { get; set; }

    /// <summary>Script errors reported in this session.</summary>
    public int Count { get; private set; }

    public bool WindowShown { get; private set; }

    /// <summary>Logs the error of the script called from <paramref name="where"/> and shows the window once.</summary>
    public static void Report(string where, Exception error)
    {
        var faults = Current;
        faults.Count++;
        // A script error's message carries the Lua traceback; anything else keeps its own stack.
        var text = error is LuaScriptException ? error.Message : error.ToString();
        DB.LogError("Script error in " + where + ": " + text);
        if (faults.WindowShown || faults.ShowWindow is not { } show) return;
        faults.WindowShown = true;
        show(where + ": " + text);
    }
}
