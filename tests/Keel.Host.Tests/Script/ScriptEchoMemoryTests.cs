/*
 * Measures the Lua heap during a full round trip. A background thread sends messages from the test
 * server; each engine step lets MonitorPump hand the received packages to HandleSocketData, where
 * the script reads one, writes a fresh CByteBuffer, sends it back and returns the package to the
 * pool. The test thread samples the heap after every step and compares the peak with the idle
 * size.
 */
using System.Buffers.Binary;
using System.Text;
using Keel.DevServer.Game;
using Keel.Engine;
using Keel.Host.Net;
using Keel.Host.Script;
using Keel.Host.Tests.Net;
using Xunit.Abstractions;

namespace Keel.Host.Tests.Script;

/// <summary>
/// A script echoes every message from the game server with a fresh buffer, as game scripts do: the Lua
/// heap must stay bounded while the traffic flows, not grow with the number of messages.
/// </summary>
[Collection(NetCollection.Name)]
public sealed class ScriptEchoMemoryTests : IDisposable
{
    private const int Messages = 60_000;

    private readonly Keel.Engine.Engine _engine = new();
    private readonly ScriptFolder _scripts = new();
    private readonly GameServer _server = new();
    private readonly GameObject _camera;
    private readonly CLuaManager _lua;
    private readonly ITestOutputHelper _output;

    public ScriptEchoMemoryTests(ITestOutputHelper output)
    {
        _output = output;
        Log.EchoToConsole = false;
        _camera = new GameObject("Main Camera");
        _lua = _camera.AddComponent<CLuaManager>();
        _scripts.WriteScript("main.lua", """
            echoed = 0
            function main() end
            function Connect(ip, port)
              server_ip, server_port = ip, port
              return CNetMonitor.GetInstance():AddSocketConnect(ip, port)
            end
            function HandleSocketData(pkg)
              if pkg.recode == 101 then
                local buf = CByteBuffer()
                buf:WriteInt(pkg:ReadInt())
                buf:WriteString(pkg:ReadString())
                CNetMonitor.GetInstance():SendMessage(2002, buf, server_ip, server_port)
                echoed = echoed + 1
              end
              CByteBufferPool.PushCDP(pkg)
            end
            """);
        // Lua has to be running before its DeliverSocketData is given to the monitor and before
        // any frame pumps packages to it.
        _lua.InitLua();
        var monitor = CNetMonitor.GetInstance();
        monitor.SocketDataHandler = _lua.DeliverSocketData;
        _camera.AddComponent<MonitorPump>().Target = monitor;
    }

    public void Dispose()
    {
        // The monitor is a singleton and would outlive this test; it is removed first, while the
        // server it is connected to still exists.
        CNetMonitor.RemoveInstance();
        EngineObject.DestroyImmediate(_camera);
        _server.Dispose();
        _scripts.Dispose();
    }

    [Fact]
    public void The_lua_heap_stays_bounded_while_a_script_echoes_every_message_with_a_fresh_buffer()
    {
        var lua = _lua.Lua!;
        Assert.Equal(true, lua.DoString($"return Connect('{_server.Address}', {_server.Port})"));
        var connection = _server.WaitForConnection(MonitorHarness.Patience);
        // Sending runs beside the stepping, so messages arrive while earlier ones are echoed. As a
        // background thread it cannot keep the process alive after a failed test.
        var sender = new Thread(() => Send(connection)) { IsBackground = true };
        sender.Start();

        // Clears start-up garbage first, so the idle size holds only what is still in use.
        lua.Collect();
        var idle = lua.HeapBytes;
        long highest = 0;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (Echoed() < Messages)
        {
            // The deadline is checked in every round, so a stalled connection ends in a message
            // with the count reached, not in an endless loop.
            Assert.True(DateTime.UtcNow < deadline, $"only {Echoed()} of {Messages} messages echoed in time");
            _engine.Step(0.016f);
            highest = Math.Max(highest, lua.HeapBytes);
        }
        _output.WriteLine($"Lua heap idle {idle / 1024} KiB, highest while echoing {highest / 1024} KiB");
        // Two megabytes is over twice what the collector needs here; left to the default pace it passes that within 10,000 messages.
        Assert.True(highest < idle + 2 * 1024 * 1024, $"the Lua heap grew from {idle / 1024} KiB to {highest / 1024} KiB");
        // The Lua counter only shows that the script called SendMessage; this waits until the
        // server has received the echoes too.
        connection.WaitForFrames(Messages, MonitorHarness.Patience);
    }

    private long Echoed() => Convert.ToInt64(_lua.Lua!.DoString("return echoed"));

    private static void Send(GameConnection connection)
    {
        // Laid out as the script reads it: four bytes for ReadInt, then the length 5 and the five
        // bytes of "hello" for ReadString. Only the number changes from message to message.
        var body = new byte[4 + 1 + 5];
        body[4] = 5;
        Encoding.UTF8.GetBytes("hello", body.AsSpan(5));
        for (var i = 0; i < Messages; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(body, i);
            connection.SendMessage(1001, body);
        }
    }
}
