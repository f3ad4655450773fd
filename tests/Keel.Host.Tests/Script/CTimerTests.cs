/*
 * Exercises CTimer by stepping an engine in equal frames and noting on which frames the callbacks
 * run. Add takes a delay and optionally an interval, both in milliseconds, and returns an id for
 * Delete; callbacks run only from within an engine step. Count, IsRunning and Enabled show whether
 * the timer still has work. The engine and the session are created before the timer instance is
 * requested, and are made current again before its object is destroyed.
 */
using Keel.Engine;
using Keel.Host.Script;
using Keel.Lua;

namespace Keel.Host.Tests.Script;

public sealed class CTimerTests : IDisposable
{
    // A binary fraction, so frame times add up exactly: 15.625 ms per frame.
    private const float Frame = 1f / 64;
    private readonly Keel.Engine.Engine _engine = new();
    private readonly Keel.Host.Session.HostSession _session = new();
    private readonly CTimer _timer;

    public CTimerTests()
    {
        Log.EchoToConsole = false;
        _timer = CTimer.GetInstance();
    }

    public void Dispose()
    {
        _engine.MakeCurrent();
        _session.MakeCurrent();
        EngineObject.DestroyImmediate(_timer.GameObject);
    }

    /// <summary>
    /// Returns the frame numbers, counted from 1, for which fired was true. The predicate is asked
    /// once after each step, so it may keep state between calls.
    /// </summary>
    private List<int> Run(int frames, Func<int, bool> fired)
    {
        var frameNumbers = new List<int>();
        for (var f = 1; f <= frames; f++)
        {
            _engine.Step(Frame);
            if (fired(f)) frameNumbers.Add(f);
        }
        return frameNumbers;
    }

    [Fact]
    public void OneShotWithDelayZeroFiresOnceOnTheNextFrame()
    {
        var count = 0;
        var id = _timer.Add(0, () => count++);
        Assert.Equal(0, count);
        _engine.Step(Frame);
        Assert.Equal(1, count);
        _engine.Step(Frame);
        Assert.Equal(1, count);
        Assert.Equal(0, _timer.Count);
        // Deleting the id of a one-shot that has already fired is allowed and changes nothing.
        _timer.Delete(id);
        Assert.False(_timer.IsRunning);
        Assert.False(_timer.Enabled);
    }

    [Fact]
    public void RepeatingTimerKeepsItsPhaseAndFiresAtMostOncePerFrame()
    {
        var count = 0;
        _timer.Add(0, 100, () => count++);
        var last = 0;
        // The gaps are 7, 6 and 7 frames. Seven frames take 109.375 ms, so 9.375 ms too much is
        // taken off the next interval; the remaining 90.625 ms need six frames (93.75), and the
        // 96.875 ms after that need seven again.
        var frames = Run(21, _ =>
        {
            var fired = count != last;
            last = count;
            return fired;
        });
        // Residue 100 - 15.625k runs out after 7 frames, then the remainder carries over: 1, 8, 14, 21.
        Assert.Equal(new[] { 1, 8, 14, 21 }, frames);
    }

    [Fact]
    public void OneShotFiresOnTheFirstFrameAfterItsDelay()
    {
        var fired = false;
        _timer.Add(1000, () => fired = true);
        // The flag stays true once set, so later frames are listed too and just the first entry
        // matters.
        var frames = Run(70, _ => fired);
        // 64 frames are exactly 1000 ms; the delay is used up then, so it fires on frame 65.
        Assert.Equal(65, frames[0]);
    }

    [Fact]
    public void DeletingInsideItsOwnCallbackStopsItAndAddingStartsNextFrame()
    {
        var count = 0;
        var added = 0;
        // Declared before the lambda, which captures it and reads the id only when the timer
        // fires.
        var id = 0;
        id = _timer.Add(0, 10, () =>
        {
            count++;
            _timer.Delete(id);
            _timer.Add(0, () => added++);
        });
        _engine.Step(Frame);
        Assert.Equal((1, 0), (count, added));
        _engine.Step(Frame);
        _engine.Step(Frame);
        // A frame is longer than the 10 ms interval, so a timer that had survived its own Delete
        // would have raised count again by now.
        Assert.Equal((1, 1), (count, added));
        Assert.Equal(0, _timer.Count);
    }

    [Fact]
    public void DeleteAllRemovesEveryTimerAndStopsTheStep()
    {
        for (var i = 0; i < 5; i++) _timer.Add(100, 100, () => { });
        Assert.True(_timer.IsRunning);
        _timer.DeleteAll();
        Assert.Equal(0, _timer.Count);
        Assert.False(_timer.IsRunning);
        // With no timer left, the component is no longer among those the engine steps.
        Assert.Equal(0, _engine.SteppedComponentCount);
    }

    [Fact]
    public void IdsKeepIncreasingAfterDeletions()
    {
        var a = _timer.Add(0, () => { });
        _timer.Delete(a);
        var b = _timer.Add(0, () => { });
        _timer.DeleteAll();
        var c = _timer.Add(0, () => { });
        // Neither Delete nor DeleteAll sets the counter back, so an old id cannot hit a newer
        // timer.
        Assert.Equal(new[] { 1, 2, 3 }, new[] { a, b, c });
    }

    [Fact]
    public void FailingCallbackDoesNotStopTheOthers()
    {
        var ran = false;
        // Added first, so an exception that escaped would keep the second callback from running.
        _timer.Add(0, () => throw new InvalidOperationException("bad timer"));
        _timer.Add(0, () => ran = true);
        _engine.Step(Frame);
        Assert.True(ran);
    }

    [Fact]
    public void ScriptsUseTimersWithLuaFunctions()
    {
        using var lua = new LuaHost();
        lua.DoString("""
            fired = {}
            local t = CTimer.GetInstance()
            once = t:Add(0, function() fired[#fired + 1] = "once" end)
            rep = t:Add(0, 10, function() fired[#fired + 1] = "rep" end)
            """);
        // The first frame runs both timers in the order they were added. On the second only "rep"
        // is left, its 10 ms being shorter than a frame.
        _engine.Step(Frame);
        _engine.Step(Frame);
        Assert.Equal("once,rep,rep", lua.DoString("return table.concat(fired, ',')"));
        lua.DoString("CTimer.GetInstance():Delete(rep)");
        Assert.Equal(0, _timer.Count);
    }
}
