/*
 * Runs a Lua script in an engine stepped by hand and connects it over a socket to a game server
 * started by the same fixture. The constructor writes main.lua, initialises Lua and then hands the
 * monitor's socket data to the script. Tests advance the client with _engine.Step and follow it by
 * evaluating Lua globals such as notices, replies and echoed. What the server received is checked
 * on its connection object, so both ends of the exchange are covered.
 */
using System.Buffers.Binary;
using System.Text;
using Keel.DevServer.Game;
using Keel.Engine;
using Keel.Host.Net;
using Keel.Host.Script;
using Keel.Host.Tests.Net;

namespace Keel.Host.Tests.Script;

/// <summary>
/// A script talks to the dev game server: it builds and sends a message and reads the reply in its
/// socket handler, and it echoes a stream of messages without its heap growing with their number.
/// </summary>
public sealed class ScriptNetworkTests : IDisposable
{
    private readonly Keel.Engine.Engine _engine = new();
    private readonly Keel.Host.Session.HostSession _session = new();
    private readonly ScriptFolder _scripts = new();
    private readonly GameServer _server = new();
    private readonly GameObject _camera;
    private readonly CLuaManager _lua;

    public ScriptNetworkTests()
    {
        Log.EchoToConsole = false;
        _camera = new GameObject("Main Camera");
        _lua = _camera.AddComponent<CLuaManager>();
        // HandleSocketData treats recode 101 as a message and counts other codes as notices, which
        // the first test uses as its sign that the connection is up. With echoing set, a message
        // goes back as 2002; otherwise it is stored as "servantname:int:string". Both paths end by
        // pushing the package to the pool.
        _scripts.WriteScript("main.lua", """
            replies = {}
            notices = 0
            echoing, echoed = false, 0
            function main() end
            function Connect(ip, port)
              server_ip, server_port = ip, port
              return CNetMonitor.GetInstance():AddSocketConnect(ip, port)
            end
            function Ask(ip, port)
              local buf = CByteBuffer()
              buf:WriteInt(40)
              buf:WriteInt(2)
              buf:WriteString("add")
              CNetMonitor.GetInstance():SendMessage(1001, buf, ip, port)
            end
            function HandleSocketData(pkg)
              if pkg.recode == 101 and echoing then
                -- A fresh buffer per message, as game scripts write them.
                local buf = CByteBuffer()
                buf:WriteInt(pkg:ReadInt())
                buf:WriteString(pkg:ReadString())
                CNetMonitor.GetInstance():SendMessage(2002, buf, server_ip, server_port)
                echoed = echoed + 1
              elseif pkg.recode == 101 then
                replies[#replies + 1] = pkg.servantname .. ":" .. pkg:ReadInt() .. ":" .. pkg:ReadString()
              else
                notices = notices + 1
              end
              CByteBufferPool.PushCDP(pkg)
            end
            """);
        _lua.InitLua();
        var monitor = CNetMonitor.GetInstance();
        // Set after InitLua, so the script's functions are defined before the first package can be
        // delivered.
        monitor.SocketDataHandler = _lua.DeliverSocketData;
        _camera.AddComponent<MonitorPump>().Target = monitor;
    }

    public void Dispose()
    {
        // The runner may end a test on another thread than the one it ran on.
        _engine.MakeCurrent();
        _session.MakeCurrent();
        CNetMonitor.RemoveInstance();
        EngineObject.DestroyImmediate(_camera);
        _server.Dispose();
        _scripts.Dispose();
    }

    /// <summary>
    /// The "return " prefix limits this to expressions. An assignment such as "echoing = true" has
    /// to go through DoString directly.
    /// </summary>
    private object? Eval(string expression) => _lua.Lua!.DoString("return " + expression);

    /// <summary>
    /// Checks the condition before the first step, so a state already reached costs no frame. The
    /// deadline is wall-clock time, not engine time, and the 5 ms sleep leaves the server time to
    /// work between frames.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + MonitorHarness.Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the script saw no answer in time");
            _engine.Step(0.016f);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_script_sends_a_message_and_reads_the_reply_in_its_socket_handler()
    {
        Assert.Equal(true, Eval($"Connect('{_server.Address}', {_server.Port})"));
        StepUntil(() => Convert.ToInt64(Eval("notices")) > 0);
        var connection = _server.WaitForConnection(MonitorHarness.Patience);

        Eval($"Ask('{_server.Address}', {_server.Port})");
        StepUntil(() => connection.Frames.Count > 0);
        var asked = connection.Frames[0];
        Assert.Equal(1001u, asked.MessageId);
        var reader = new CByteBuffer(asked.Body);
        // Ask wrote 40 and 2, so the sum is 42. Reads must follow the order of the writes: both
        // integers, then the string.
        var sum = reader.ReadInt() + reader.ReadInt();
        Assert.Equal("add", reader.ReadString());

        // Four bytes of little-endian integer, one length byte, then two bytes of UTF-8. The
        // script reads this back as 42 and "ok", and the id 1002 appears as servantname, giving
        // "1002:42:ok".
        var reply = new byte[4 + 1 + 2];
        BinaryPrimitives.WriteInt32LittleEndian(reply, sum);
        reply[4] = 2;
        Encoding.UTF8.GetBytes("ok", reply.AsSpan(5));
        connection.SendMessage(1002, reply);

        StepUntil(() => Convert.ToInt64(Eval("#replies")) > 0);
        Assert.Equal("1002:42:ok", Eval("replies[1]"));
    }

    [Fact]
    public void The_lua_heap_stays_bounded_while_a_script_echoes_every_message_with_a_fresh_buffer()
    {
        // Set against the 2 MiB allowance at the end, 60,000 messages mean that about 35 bytes
        // retained per message would fail the test.
        const int messages = 60_000;
        var lua = _lua.Lua!;
        lua.DoString("echoing = true");
        Assert.Equal(true, Eval($"Connect('{_server.Address}', {_server.Port})"));
        var connection = _server.WaitForConnection(MonitorHarness.Patience);
        // Sending runs beside the test because this thread has to keep stepping the engine to
        // drain the messages. A background thread does not keep the process alive if the test
        // fails early.
        new Thread(() => SendMany(connection, messages)) { IsBackground = true }.Start();

        // Collecting first makes the baseline exclude garbage left by start-up and connecting.
        lua.Collect();
        var idle = lua.HeapBytes;
        long highest = 0;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (Convert.ToInt64(Eval("echoed")) < messages)
        {
            Assert.True(DateTime.UtcNow < deadline, $"only {Eval("echoed")} of {messages} messages echoed in time");
            _engine.Step(0.016f);
            // Sampled after each step, so a peak that a later collection removes still counts.
            highest = Math.Max(highest, lua.HeapBytes);
        }
        // Over twice what the collector needs here; left to the default pace it passes this within 10,000 messages.
        Assert.True(highest < idle + 2 * 1024 * 1024, $"the Lua heap grew from {idle / 1024} KiB to {highest / 1024} KiB");
        // The echoed counter rises when the script hands a message over; this waits for the frames
        // at the server's end.
        connection.WaitForFrames(messages, MonitorHarness.Patience);
    }

    private static void SendMany(GameConnection connection, int count)
    {
        // Same layout as the reply above, ten bytes in all: integer, length 5, "hello". The loop
        // rewrites just the leading integer.
        var body = new byte[4 + 1 + 5];
        body[4] = 5;
        Encoding.UTF8.GetBytes("hello", body.AsSpan(5));
        for (var i = 0; i < count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(body, i);
            connection.SendMessage(1001, body);
        }
    }
}
