/*
 * Checks the log front end DB and the DebugConsole it feeds: which calls are written under which
 * switches, how messages land in channels, and what the console's texts show. Tests of DB store
 * switches in GameData or call EnableDebugLog, then compare LogLines or DB.Console. Tests of the
 * console alone build a DebugConsole and drive it directly. Order matters for DB, since the debug
 * switches are read when the component is created and again by DB.ReStart.
 */
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Startup;

public sealed class DBTests : HostStateTest
{
    /// <summary>The lines of <see cref="WriteAll"/>, one letter each, without what the test's setup logged.</summary>
    private string Written => string.Concat(LogLines.Select(l => l.Text).Where(t => t.Length == 1));

    private static void WriteAll()
    {
        DB.Log("l");
        DB.Info("i");
        DB.LogWarning("w");
        DB.LogError("e");
        DB.LogByRelease("r");
    }

    /// <summary>
    /// Only l and r depend on the switches: l needs debug, r needs debug and release, so release
    /// alone still gives "iwe".
    /// </summary>
    [Theory]
    [InlineData(false, true, "iwe")]
    [InlineData(true, false, "liwe")]
    [InlineData(true, true, "liwer")]
    public void Traces_pass_only_with_debug_logging_on_and_release_lines_also_need_release_mode(bool debug, bool release, string expected)
    {
        if (debug) EnableDebugLog();
        else DB.GetInstance();
        // Set after the component exists, so the release switch has to be looked up when a line is
        // logged and not only at creation.
        GlobalPath.isRelease = release;
        WriteAll();
        Assert.Equal(debug, DB.IsActive);
        Assert.Equal(expected, Written);
        Assert.Equal(LogKind.Warning, LogLines.Single(l => l.Text == "w").Kind);
        Assert.Equal(LogKind.Error, LogLines.Single(l => l.Text == "e").Kind);
    }

    [Fact]
    public void Before_the_component_exists_steps_and_failures_are_written_but_no_traces()
    {
        // The stored switch alone changes nothing until GetInstance creates the component, so the
        // first pass gives "iwe" and the second adds "liwer".
        GameData.GetInstance().Save(GameData.key_local_debug, "1");
        WriteAll();
        Assert.Equal("iwe", Written);
        DB.GetInstance();
        WriteAll();
        Assert.Equal("iwe" + "liwer", Written);
    }

    [Fact]
    public void ReStart_reads_both_switches_again()
    {
        EnableDebugLog(console: true);
        Assert.NotNull(DB.Console);
        Assert.True(DB.GetInstance().Enabled);
        GameData.GetInstance().Save(GameData.key_local_debug_view, "0");
        GameData.GetInstance().Save(GameData.key_local_debug, "0");
        // ReStart reads the two saved values again, drops the console and disables the component.
        DB.ReStart();
        Assert.Null(DB.Console);
        Assert.False(DB.IsActive);
        Assert.False(DB.GetInstance().Enabled);
        Assert.Same(DB.GetInstance(), DB.GetInstance());
    }

    [Fact]
    public void Engine_messages_are_filed_by_kind_into_their_channel_and_all()
    {
        EnableDebugLog(console: true);
        Log.Info("hello");
        Log.Warning("careful");
        Log.Exception(new InvalidOperationException("broken"));
        DB.LogError("bad");
        var console = DB.Console!;

        // hello, careful, the exception and bad make four. Exceptions and errors share the error
        // channel, and index 0 is the exception because a channel keeps its oldest message first.
        Assert.Equal(4, console.Logs(DebugConsole.ChannelAll).Length);
        Assert.StartsWith("Print(打印): hello\n", Assert.Single(console.Logs(DebugConsole.ChannelLog)), StringComparison.Ordinal);
        Assert.StartsWith("Print(打印): careful\n", Assert.Single(console.Logs(DebugConsole.ChannelWarning)), StringComparison.Ordinal);
        Assert.Equal(2, console.Logs(DebugConsole.ChannelError).Length);
        Assert.Contains("broken", console.Logs(DebugConsole.ChannelError)[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Messages_logged_from_other_threads_are_all_collected()
    {
        EnableDebugLog(console: true);
        // Threads that the client starts log to its engine, as its network thread does.
        var lines = Log.Channel;
        Parallel.For(0, 8, worker =>
        {
            // Binding sends a worker's messages to the channel taken from the test's thread. It is
            // cleared at the end because Parallel.For uses pool threads that outlive the loop.
            Log.BindThread(lines);
            for (var i = 0; i < 250; i++) Log.Info("w" + worker);
            Log.BindThread(null);
        });
        Assert.Equal(2000, DB.Console!.Logs(DebugConsole.ChannelLog).Length);
        Assert.Equal(2000, DB.Console.Logs(DebugConsole.ChannelAll).Length);
    }

    [Fact]
    public void The_status_line_shows_versions_and_sdk_values()
    {
        var data = GameData.GetInstance();
        data.Save("bigVersion", 2);
        data.Save("miniVersion", 15);
        data.Save("auditVersion", 7);
        Configure(Build(PLATFORM.PLAT_WIN, PACKAGE_TYPE.AND, sdk: "default"));
        EnableDebugLog(console: true);
        Assert.Equal("version: 2.15.7  gid:   chid:   bid: com.quillmar.brox  memory: 0  fps: ", DB.Console!.StatusLine);
    }

    /// <summary>
    /// The text must split at colons into exactly two pieces: "gm:1" does, "a:b:c" gives three and
    /// "nothing" gives one, so neither of those is saved.
    /// </summary>
    [Theory]
    [InlineData("gm:1", "gm", "1")]
    [InlineData("a:b:c", "a", null)]
    [InlineData("nothing", "nothing", null)]
    public void The_editor_saves_only_a_key_and_a_value(string text, string key, string? stored)
    {
        var console = new DebugConsole("v") { EditorText = text };
        var data = GameData.GetInstance();
        Assert.Equal(stored is not null, console.ApplyEditor(data));
        Assert.Equal(stored, data.GetLocalValue(key));
    }

    [Fact]
    public void The_switches_toggle_their_value_and_show_it_in_the_editor()
    {
        var console = new DebugConsole("v");
        var data = GameData.GetInstance();
        // The caption names what a press would do, so an unset value, which counts as off, shows
        // "Open GM". Switching off stores "0" and does not remove the key.
        Assert.Equal("Open GM", DebugConsole.GmCaption(data));
        console.ToggleGm(data);
        Assert.Equal("1", data.GetLocalValue("gm"));
        Assert.Equal("gm:1", console.EditorText);
        Assert.Equal("Close GM", DebugConsole.GmCaption(data));
        console.ToggleGm(data);
        Assert.Equal("gm:0", console.EditorText);

        console.ToggleHuoQu(data);
        Assert.Equal("huoqu_debug:1", console.EditorText);
        Assert.Equal("Close HuoQu", DebugConsole.HuoQuCaption(data));

        console.ShowData(data);
        Assert.Contains("gm:0,     huoqu_debug:1,     ", console.GameDataText, StringComparison.Ordinal);
    }

    [Fact]
    public void Memory_shows_what_was_taken_since_the_first_reading()
    {
        var console = new DebugConsole("v");
        // The first reading becomes the base, and the result is base minus current: 900 - 850
        // gives 50MB. The empty reading between them is skipped and leaves the base alone.
        console.SampleMemory("900MB");
        Assert.Equal("0", console.MemoryText);
        console.SampleMemory("");
        console.SampleMemory("850MB");
        Assert.Equal("50MB", console.MemoryText);
    }

    [Fact]
    public void The_frame_rate_is_measured_every_half_second()
    {
        var console = new DebugConsole("v");
        // 29 steps of 1/60 s add up to about 0.483 s, short of the half second. The 30th lands on
        // about 0.5, where float rounding could go either way, so the rate is checked only after
        // one more step.
        for (var i = 0; i < 29; i++) console.Step(1f / 60f, 1f, null);
        Assert.Equal("", console.FpsText);
        console.Step(1f / 60f, 1f, "700MB");
        console.Step(1f / 60f, 1f, null);
        Assert.Equal("60.000", console.FpsText);
    }

    [Fact]
    public void The_component_steps_the_console_each_frame()
    {
        EnableDebugLog(console: true);
        // 40 frames of 0.02 s make 0.8 s, enough to complete one half-second measurement.
        for (var i = 0; i < 40; i++) Game.Step(1f / 50f);
        Assert.Equal("50.000", DB.Console!.FpsText);
    }

    [Fact]
    public void Browsing_cycles_channels_clears_and_walks_single_messages()
    {
        var console = new DebugConsole("v");
        console.AddViewLog("one", DebugConsole.ChannelLog);
        console.AddViewLog("two", DebugConsole.ChannelLog);
        console.AddViewLog("bad", DebugConsole.ChannelError);
        Assert.Equal("All(3)", console.ChannelCaption);
        Assert.Equal(["3.bad", "2.two", "1.one"], console.ListLines());

        console.NextChannel();
        Assert.Equal("Log(2)", console.ChannelCaption);
        Assert.Equal("1·one", console.SingleText);
        // Two steps from the first of two messages stop at the last; wrapping round would give
        // message 1 again. Previous stops at the first in the same way.
        console.Next();
        console.Next();
        Assert.Equal("2·two", console.SingleText);
        console.Previous();
        console.Previous();
        Assert.Equal("1·one", console.SingleText);

        console.Clear();
        Assert.Equal("no log", console.SingleText);
        // Clearing Log leaves the three entries of All in place. Clearing while All is selected,
        // further down, reaches the error channel too.
        Assert.Equal(3, console.Logs(DebugConsole.ChannelAll).Length);
        console.NextChannel();
        console.NextChannel();
        console.NextChannel();
        Assert.Equal(DebugConsole.ChannelAll, console.Channel);
        console.Clear();
        Assert.Empty(console.Logs(DebugConsole.ChannelError));

        Assert.Equal("展开", console.ExpandCaption);
        console.ToggleContent();
        Assert.Equal("收缩", console.ExpandCaption);
        console.ToggleGameData();
        Assert.Equal("Logs", console.ModeCaption);
        console.ToggleSingle();
        Assert.Equal("Log List", console.SingleCaption);
    }
}
