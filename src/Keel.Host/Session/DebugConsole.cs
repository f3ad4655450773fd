using System.Globalization;
using System.Text;
using Keel.Engine;

namespace Keel.Host.Session;

/// <summary>
/// The data behind the on-screen debug console: the four collected channels (all, log, warning,
/// error), the frame-rate and memory readings, the browsing state and the game-data editor.
/// Drawing reads these captions and texts; every button's effect is an operation here.
/// </summary>
public sealed class DebugConsole
{
    public const int ChannelAll = 0;
    public const int ChannelLog = 1;
    public const int ChannelWarning = 2;
    public const int ChannelError = 3;

    private const float UpdateInterval = 0.5f;
    private static readonly string[] ChannelNames = ["All({0})", "Log({0})", "Warning({0})", "Error({0})"];

    // The engine log calls back on the thread that logged, so other threads file messages too.
    private readonly object _logsLock = new();
    private readonly List<string>[] _logs = [new(), new(), new(), new()];
    private float _accum;
    private int _frames;
    private float _timeLeft = UpdateInterval;
    private int _baseMemory;
    private bool _hasBaseMemory;

    public DebugConsole(string versionText) => VersionText = versionText;

    public string VersionText { get; }

    public string FpsText { get; private set; } = "";

    public string MemoryText { get; private set; } = "0";

    /// <summary>The channel shown, 0 to 3.</summary>
    public int Channel { get; private set; }

    public int LogIndex { get; private set; }

    public bool IsShowContent { get; private set; }

    public bool IsGameData { get; private set; }

    public bool IsSingle { get; private set; }

    /// <summary>The editor field: a key, ":" and a value.</summary>
    public string EditorText { get; set; } = "local_debug:1";

    public string GameDataText { get; private set; } = "";

    /// <summary>A copy of one channel's messages, oldest first.</summary>
    public string[] Logs(int channel)
    {
        lock (_logsLock) return _logs[channel].ToArray();
    }

    public string StatusLine => VersionText + "  memory: " + MemoryText + "  fps: " + FpsText;

    public string ExpandCaption => IsShowContent ? "收缩" : "展开";

    public string ChannelCaption
    {
        get
        {
            lock (_logsLock) return string.Format(CultureInfo.InvariantCulture, ChannelNames[Channel], _logs[Channel].Count);
        }
    }

    public string ModeCaption => IsGameData ? "Logs" : "GameData";

    public string SingleCaption => IsSingle ? "Log List" : "Single Log";

    public static string GmCaption(GameData data) => data.GetLocalValue(GameData.key_open_gm) == "1" ? "Close" + " GM" : "Open" + " GM";

    public static string HuoQuCaption(GameData data) => data.GetLocalValue(GameData.key_huoqu_debug) == "1" ? "Close" + " HuoQu" : "Open" + " HuoQu";

    /// <summary>An engine log message, filed by kind.</summary>
    public void Receive(string text, string stackTrace, LogKind kind)
    {
        var channel = kind switch
        {
            LogKind.Error or LogKind.Exception => ChannelError,
            LogKind.Warning => ChannelWarning,
            _ => ChannelLog,
        };
        AddViewLog("Print(打印): " + text + "\n" + stackTrace, channel);
    }

    public void AddViewLog(string log, int type)
    {
        lock (_logsLock)
        {
            _logs[ChannelAll].Add(log);
            if (type != ChannelAll) _logs[type].Add(log);
        }
    }

    /// <summary>One frame: the frame-rate sums, and every half second the rate and a memory reading ("900MB").</summary>
    public void Step(float deltaTime, float timeScale, string? availMemory)
    {
        if (deltaTime <= 0f) return;
        _timeLeft -= deltaTime;
        _accum += timeScale / deltaTime;
        _frames++;
        if (_timeLeft > 0f) return;
        FpsText = (_accum / _frames).ToString("f3", CultureInfo.InvariantCulture);
        _timeLeft = UpdateInterval;
        _accum = 0f;
        _frames = 0;
        SampleMemory(availMemory);
    }

    /// <summary>The first reading is the base; later ones show how much memory was taken since.</summary>
    public void SampleMemory(string? availMemory)
    {
        if (string.IsNullOrEmpty(availMemory)) return;
        if (!int.TryParse(availMemory.Replace("MB", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var reading)) return;
        if (!_hasBaseMemory)
        {
            _baseMemory = reading;
            _hasBaseMemory = true;
            return;
        }
        MemoryText = (_baseMemory - reading).ToString(CultureInfo.InvariantCulture) + "MB";
    }

    public void ToggleContent() => IsShowContent = !IsShowContent;

    public void NextChannel()
    {
        Channel = (Channel + 1) % ChannelNames.Length;
        LogIndex = 0;
    }

    /// <summary>The all-channel empties every channel; another empties only itself.</summary>
    public void Clear()
    {
        lock (_logsLock)
        {
            if (Channel == ChannelAll)
                foreach (var channel in _logs) channel.Clear();
            else
                _logs[Channel].Clear();
        }
    }

    public void ToggleGameData() => IsGameData = !IsGameData;

    public void ToggleSingle() => IsSingle = !IsSingle;

    public void Previous() => LogIndex = Math.Max(0, LogIndex - 1);

    public void Next() => LogIndex = Math.Max(0, Math.Min(Logs(Channel).Length - 1, LogIndex + 1));

    /// <summary>"Update": saves "key:value" from the editor; any other shape stores nothing.</summary>
    public bool ApplyEditor(GameData data)
    {
        var parts = EditorText.Split(':');
        if (parts.Length != 2) return false;
        data.Save(parts[0], parts[1]);
        return true;
    }

    public void ToggleGm(GameData data) => Toggle(data, GameData.key_open_gm);

    public void ToggleHuoQu(GameData data) => Toggle(data, GameData.key_huoqu_debug);

    private void Toggle(GameData data, string key)
    {
        var value = data.GetLocalValue(key) == "1" ? "0" : "1";
        data.Save(key, value);
        EditorText = key + ":" + value;
    }

    /// <summary>"Show Data": every local entry as "key:value" followed by a separator.</summary>
    public void ShowData(GameData data)
    {
        var text = new StringBuilder();
        if (data.Data is not null)
            foreach (var (key, value) in data.Data)
                text.Append(key).Append(':').Append(value).Append(",     ");
        GameDataText = text.ToString();
    }

    /// <summary>The lines of the list mode, newest first, numbered down from the count.</summary>
    public List<string> ListLines()
    {
        var logs = Logs(Channel);
        var lines = new List<string>(logs.Length);
        for (var i = logs.Length - 1; i >= 0; i--) lines.Add((i + 1).ToString(CultureInfo.InvariantCulture) + "." + logs[i]);
        return lines;
    }

    public string SingleText
    {
        get
        {
            var logs = Logs(Channel);
            return LogIndex < logs.Length ? (LogIndex + 1).ToString(CultureInfo.InvariantCulture) + "·" + logs[LogIndex] : "no log";
        }
    }
}
