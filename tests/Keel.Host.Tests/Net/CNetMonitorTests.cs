/*
 * Drives the network monitor through real loopback connections, one harness per test, because
 * xUnit builds a new instance of the class for each test and disposes it afterwards. A test
 * connects, sends through the monitor or from the server end, and then either waits for frames on
 * the server or steps the engine until packages are delivered. Packages and notices reach the
 * handler during engine steps, so a test that only waits without stepping sees what the server
 * received but no deliveries. The monitor instance, the buffer pool and the log event are static
 * state, which is why some tests set them up and restore them with care.
 */
using Keel.DevServer.Game;
using Keel.Engine;
using Keel.Host.Net;

namespace Keel.Host.Tests.Net;

public sealed class CNetMonitorTests : IDisposable
{
    private readonly MonitorHarness _net = new();

    public void Dispose() => _net.Dispose();

    private static CByteBuffer Body(params int[] ints)
    {
        var body = new CByteBuffer();
        foreach (var v in ints) body.WriteInt(v);
        return body;
    }

    [Fact]
    public void The_monitor_lives_on_the_main_camera_and_is_made_once()
    {
        Assert.Same(_net.Monitor, CNetMonitor.GetInstance());
        Assert.Same(_net.Monitor, CNetMonitor.g_instance);
        Assert.Same(_net.Monitor, GameObject.Find("Main Camera")!.GetComponent<CNetMonitor>());
    }

    /// <summary>
    /// The pair of address and port is the key: a repeat is refused, and so is an empty address.
    /// The count stays at 1, so neither refusal leaves an entry behind.
    /// </summary>
    [Fact]
    public void The_same_address_and_port_connect_once()
    {
        Assert.True(_net.Monitor.AddSocketConnect(_net.Server.Address, _net.Server.Port));
        Assert.False(_net.Monitor.AddSocketConnect(_net.Server.Address, _net.Server.Port));
        Assert.False(_net.Monitor.AddSocketConnect("", _net.Server.Port));
        Assert.Equal(1, _net.Monitor.SocketCount);
    }

    /// <summary>
    /// Two servers are needed to tell the routes apart. Message 1001 has an empty address and goes
    /// to the connection made last; 1002 names the older server and must go there although it is
    /// not the newest. Message 1003 names an address with no connection and is expected at neither
    /// end, so an unknown address must not fall back to the newest one.
    /// </summary>
    [Fact]
    public void A_message_goes_out_framed_to_the_given_address_or_else_to_the_newest_connection()
    {
        using var older = new GameServer();
        Assert.True(_net.Monitor.AddSocketConnect(older.Address, older.Port));
        _net.Connect();
        var olderEnd = older.WaitForConnection(MonitorHarness.Patience);
        var newerEnd = _net.Server.WaitForConnection(MonitorHarness.Patience);

        _net.Monitor.SendMessage(1001, Body(7), "", 0);
        _net.Monitor.SendMessage(1002, Body(8), older.Address, older.Port);
        _net.Monitor.SendMessage(1003, Body(9), "127.0.0.1", 1);

        var toNewer = Assert.Single(newerEnd.WaitForFrames(1, MonitorHarness.Patience));
        Assert.Equal((0u, 1001u), (toNewer.SerialNo, toNewer.MessageId));
        Assert.Equal(7, new CByteBuffer(toNewer.Body).ReadInt());
        var toOlder = Assert.Single(olderEnd.WaitForFrames(1, MonitorHarness.Patience));
        Assert.Equal(1002u, toOlder.MessageId);
    }

    /// <summary>
    /// One buffer is cleared and refilled for each message, so a send that kept a reference to it
    /// would put later contents into earlier messages. Message i holds the number i and a string of
    /// i characters, so both a swap and a wrong length show up.
    /// </summary>
    [Fact]
    public void Messages_leave_in_order_and_the_body_stays_the_scripts_to_reuse()
    {
        var server = _net.Connect();
        var body = new CByteBuffer();
        for (var i = 0; i < 300; i++)
        {
            body.Clear();
            body.WriteInt(i);
            body.WriteString(new string('x', i));
            _net.Monitor.SendMessage(5, body, "", 0);
        }
        var frames = server.WaitForFrames(300, MonitorHarness.Patience);
        for (var i = 0; i < 300; i++)
        {
            var reader = new CByteBuffer(frames[i].Body);
            Assert.Equal(i, reader.ReadInt());
            Assert.Equal(i, reader.ReadString().Length);
        }
    }

    /// <summary>
    /// Each body is 2 + 59,998 = 60,000 bytes, which still fits one frame. The leading short
    /// carries the index, so a partial send resumed at the wrong place or out of turn breaks the
    /// check of length or order.
    /// </summary>
    [Fact]
    public void A_large_burst_that_fills_the_socket_buffers_still_arrives_whole_and_in_order()
    {
        var server = _net.Connect();
        var body = new CByteBuffer();
        var filler = new byte[59_998];
        // 12 MB queued at once: far more than the socket buffers take, so sends complete only in part.
        for (var i = 0; i < 200; i++)
        {
            body.Clear();
            body.WriteShort((short)i);
            body.WriteBytes(filler);
            _net.Monitor.SendMessage(6, body, "", 0);
        }
        var frames = server.WaitForFrames(200, MonitorHarness.Patience);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(60_000, frames[i].Body.Length);
            Assert.Equal(i, new CByteBuffer(frames[i].Body).ReadShort());
        }
    }

    /// <summary>
    /// A body of 65535 bytes is one more than a single frame may carry. Message 2 is sent
    /// afterwards because messages leave in order: if any of the refused one had been queued, it
    /// would arrive ahead of message 2.
    /// </summary>
    [Fact]
    public void A_body_too_large_for_one_frame_is_refused_with_a_clear_error_and_nothing_is_sent()
    {
        var server = _net.Connect();
        var body = new CByteBuffer();
        body.WriteBytes(new byte[65535]);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _net.Monitor.SendMessage(1, body, "", 0));
        Assert.Contains("65535 bytes", error.Message);
        _net.Monitor.SendMessage(2, Body(1), "", 0);
        Assert.Equal(2u, Assert.Single(server.WaitForFrames(1, MonitorHarness.Patience)).MessageId);
    }

    [Fact]
    public void The_heartbeat_goes_out_on_the_frame_that_first_passes_ten_seconds_and_then_counts_again()
    {
        var server = _net.Connect();
        _net.Monitor.EnableHeartBeatsTimer(true);
        var framesPerBeat = 0;
        // Repeats the float additions instead of dividing, because rounding near the limit decides
        // which frame first passes it. With ten seconds and 0.016 per step that is around frame
        // 625.
        for (var sum = 0f; sum <= CNetMonitor.HEART_INTERVAL; sum += 0.016f) framesPerBeat++;

        for (var beat = 1; beat <= 2; beat++)
        {
            // Every frame but the last of the beat must leave the counter running; the one after
            // this loop sends the heartbeat and sets the counter back to exactly 0, so the second
            // beat takes the same number of frames.
            for (var frame = 1; frame < framesPerBeat; frame++)
            {
                _net.Engine.Step(0.016f);
                Assert.True(_net.Monitor.LeftTime > 0f, $"beat {beat}: sent early, on frame {frame}");
            }
            _net.Engine.Step(0.016f);
            Assert.Equal(0f, _net.Monitor.LeftTime);
            var heartbeat = server.WaitForFrames(beat, MonitorHarness.Patience)[beat - 1];
            Assert.Equal((0u, CNetMonitor.HEARTBEAT_MESSAGE_ID), (heartbeat.SerialNo, heartbeat.MessageId));
            Assert.Empty(heartbeat.Body);
        }
        // Leaves time for a surplus heartbeat to arrive before the total is checked.
        _net.Settle();
        Assert.Equal(2, server.Frames.Count);
    }

    /// <summary>
    /// With the time scale at 0, scaled time stands still, yet 700 steps of 0.016 make 11.2 seconds
    /// of real frame time: enough for one heartbeat and too little for a second.
    /// </summary>
    [Fact]
    public void The_heartbeat_counts_real_frame_time_so_a_paused_game_keeps_its_connection()
    {
        var server = _net.Connect();
        _net.Monitor.EnableHeartBeatsTimer(true);
        _net.Engine.Clock.TimeScale = 0f;
        for (var i = 0; i < 700; i++) _net.Engine.Step(0.016f);
        Assert.Equal(CNetMonitor.HEARTBEAT_MESSAGE_ID, Assert.Single(server.WaitForFrames(1, MonitorHarness.Patience)).MessageId);
    }

    /// <summary>
    /// 1000 steps make 16 seconds, well past the interval, so silence here comes from the timer
    /// being off.
    /// </summary>
    [Fact]
    public void Without_the_heartbeat_on_nothing_is_sent()
    {
        var server = _net.Connect();
        for (var i = 0; i < 1000; i++) _net.Engine.Step(0.016f);
        _net.Settle();
        Assert.Empty(server.Frames);
    }

    /// <summary>
    /// Each row gives the server times, the expected count and whether the sockets get closed. The
    /// first time is only a starting point. A repeated time or a jump of 10000 sets the count back
    /// to 0: 1000, 2000, 3000, 3000, 4000, 5000 counts 1, 2, 0, 1, 2. The last row wraps around the
    /// uint range, where the unsigned difference from uint.MaxValue - 10 to 5 is 16, a small
    /// advance like the two after it.
    /// </summary>
    public static TheoryData<uint[], uint, bool> Watchdog => new()
    {
        { [1000, 2000, 3000, 4000], 3, true },
        { [1000, 2000, 3000], 2, false },
        { [1000, 1000, 1000], 0, false },
        { [1000, 20000], 0, false },
        { [1000, 2000, 3000, 3000, 4000, 5000], 2, false },
        { [1000, 2000, 12000, 13000, 14000], 2, false },
        { [uint.MaxValue - 10, 5, 10, 15], 3, true },
    };

    [Theory]
    [MemberData(nameof(Watchdog))]
    public void The_server_time_watchdog_closes_everything_after_three_small_advances_in_a_row(uint[] serverTimes, uint counter, bool closed)
    {
        _net.Connect();
        foreach (var time in serverTimes)
        {
            _net.Monitor.ServerTimeSource = () => time;
            _net.Monitor.UpdateServerTime();
        }
        Assert.Equal(counter, _net.Monitor.WatchdogCount);
        Assert.Equal(closed ? 0 : 1, _net.Monitor.SocketCount);
        // The sockets are gone at once, but the loss notice is delivered only by a later engine
        // step.
        if (closed) _net.StepUntil(() => _net.Delivered.Any(d => d.IsNotice(CONNECT_TYPE.LOSE, CONNECT_STATE.LOSE_DIS)));
    }

    [Fact]
    public void After_release_the_waiting_packages_and_the_loss_notices_are_still_delivered()
    {
        var server = _net.Connect();
        server.SendMessage(42, [1]);
        // Let the message reach the waiting queue without a frame step taking it.
        var deadline = DateTime.UtcNow + MonitorHarness.Patience;
        while (CByteBufferPool.CountRecv() == 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);

        // Release clears the static instance, yet the single step after it must still hand over
        // the queued message first and the loss notice last. GetInstance then builds a new
        // monitor.
        _net.Monitor.Release();
        Assert.Null(CNetMonitor.g_instance);
        _net.Engine.Step(0.016f);

        Assert.Equal(42u, Assert.Single(_net.Messages).MessageId);
        Assert.True(_net.Delivered[^1].IsNotice(CONNECT_TYPE.LOSE, CONNECT_STATE.LOSE_DIS));
        Assert.NotSame(_net.Monitor, CNetMonitor.GetInstance());
    }

    /// <summary>
    /// A null address, port 0 and a port without a connection are all refused with false. A
    /// successful close removes the socket from the lookup immediately, while its notice follows in
    /// a later step.
    /// </summary>
    [Fact]
    public void CloseSocketByAddr_closes_only_a_registered_socket()
    {
        _net.Connect();
        Assert.False(_net.Monitor.CloseSocketByAddr(null, _net.Server.Port));
        Assert.False(_net.Monitor.CloseSocketByAddr(_net.Server.Address, 0));
        Assert.False(_net.Monitor.CloseSocketByAddr(_net.Server.Address, 1));
        Assert.True(_net.Monitor.CloseSocketByAddr(_net.Server.Address, _net.Server.Port));
        Assert.Null(_net.Monitor.GetSocketByAddr(_net.Server.Address, _net.Server.Port));
        _net.StepUntil(() => _net.Delivered.Any(d => d.Recode == (int)CONNECT_TYPE.LOSE));
    }

    [Fact]
    public void Without_a_handler_packages_are_logged_and_go_back_to_the_pool()
    {
        var server = _net.Connect();
        _net.Monitor.SocketDataHandler = null;
        var dropped = 0;
        // The counter uses Interlocked and Volatile so that it stays correct even if the log event
        // is raised on another thread.
        Log.MessageHandler listen = (text, _, _) =>
        {
            if (text.Contains("no HandleSocketData handler")) Interlocked.Increment(ref dropped);
        };
        Log.MessageReceived += listen;
        try
        {
            // One free package, so that the message takes it and a package not given back would show.
            CByteBufferPool.PushCDP(new CDataPackage());
            var before = CByteBufferPool.FreePackageCount;
            server.SendMessage(1, [1]);
            _net.StepUntil(() => Volatile.Read(ref dropped) == 1);
            Assert.Equal(before, CByteBufferPool.FreePackageCount);
        }
        finally
        {
            // The log event is static, so a listener left attached would outlive this test.
            Log.MessageReceived -= listen;
        }
    }

    /// <summary>
    /// Both messages travel in one write. The handler records the id before it throws, so the list
    /// shows that package 2 is still handed over after package 1 failed.
    /// </summary>
    [Fact]
    public void A_failing_handler_does_not_hold_back_the_packages_behind_it()
    {
        var server = _net.Connect();
        var seen = new List<uint>();
        _net.Monitor.SocketDataHandler = p =>
        {
            seen.Add(p.servantname);
            if (p.servantname == 1) throw new InvalidOperationException("script error");
        };
        server.Send(GameConnection.Encode(1, []).Concat(GameConnection.Encode(2, [])).ToArray());
        _net.StepUntil(() => seen.Count == 2);
        Assert.Equal([1u, 2u], seen);
    }

    /// <summary>
    /// The answer is the host unchanged, then "&amp;&amp;" and the family name; the port does not
    /// appear in it.
    /// </summary>
    [Fact]
    public void The_address_family_hook_answers_ipv4()
    {
        Assert.Equal("game.example&&ipv4", CNetMonitor.GetIPv6("game.example", "4000"));
        CNetMonitor.GetIPType("game.example", "4000", out var ip, out var family);
        Assert.Equal(("game.example", System.Net.Sockets.AddressFamily.InterNetwork), (ip, family));
    }
}
