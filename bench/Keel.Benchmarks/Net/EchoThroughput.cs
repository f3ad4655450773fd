using System.Diagnostics;
using System.Text;
using Keel.Engine;
using Keel.Host.Net;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Benchmarks.Net;

/// <summary>
/// A script echoing every server message with a fresh buffer, as game scripts do, through the real
/// connection monitor over loopback; against the same handler fed from an in-process queue (the floor:
/// no sockets, no network thread). Prints RSS and the Lua heap every 100,000 messages and both rates.
/// A steady flow over seconds is not something BenchmarkDotNet can drive, so this is a scripted
/// measurement: run with "echo" and optionally the message count (1,000,000 by default).
/// </summary>
public static class EchoThroughput
{
    private const int ReportEvery = 100_000;

    private const string Script = """
        echoed = 0
        function main() end
        function HandleSocketData(pkg)
          if pkg.recode == 101 then
            local buf = CByteBuffer()
            buf:WriteInt(pkg:ReadInt())
            buf:WriteString(pkg:ReadString())
            Send(2002, buf)
            echoed = echoed + 1
          end
          CByteBufferPool.PushCDP(pkg)
        end
        """;

    public static void Run(int count)
    {
        Log.EchoToConsole = false;
        _ = EchoQueue.Sent;
        var floor = RunFloor(count);
        var network = RunNetwork(count);
        Console.WriteLine($"echo through the network: {network:F0} messages/s; in-process floor: {floor:F0} messages/s; the network path costs {floor / network:F2}x the floor");
    }

    private static (CLuaManager Lua, GameObject Camera) StartClient(string send)
    {
        var source = Encoding.UTF8.GetBytes(Script + "\n" + send);
        ScriptSources.BuiltInText = path => path == "LuaScript/main" ? source : null;
        var camera = new GameObject("Main Camera");
        var lua = camera.AddComponent<CLuaManager>();
        lua.InitLua();
        return (lua, camera);
    }

    private static double RunFloor(int count)
    {
        var engine = new Keel.Engine.Engine();
        _ = new HostSession();
        CByteBufferPool.Init();
        var (lua, camera) = StartClient("function Send(id, buf) EchoQueue.Send(id, buf) end");
        var watch = Stopwatch.StartNew();
        var fed = 0;
        while (fed < count)
        {
            // What the network thread would have queued in one cycle.
            for (var i = 0; i < 2048 && fed < count; i++, fed++)
            {
                var package = CByteBufferPool.PopCDP();
                package.WriteInt(fed);
                package.WriteString("hello");
                package.recode = (int)CONNECT_TYPE.MSG;
                package.servantname = 1001;
                CByteBufferPool.PushRecv(package);
            }
            while (CByteBufferPool.PopRecv() is { } package) lua.DeliverSocketData(package);
            engine.Step(1f / 60);
        }
        var rate = count / watch.Elapsed.TotalSeconds;
        EngineObject.DestroyImmediate(camera);
        return rate;
    }

    private static double RunNetwork(int count)
    {
        var engine = new Keel.Engine.Engine();
        _ = new HostSession();
        using var peer = new EchoPeer(count);
        var (lua, camera) = StartClient($$"""
            local monitor = CNetMonitor.GetInstance()
            function Send(id, buf) monitor:SendMessage(id, buf, "127.0.0.1", {{peer.Port}}) end
            """);
        var monitor = CNetMonitor.GetInstance();
        monitor.SocketDataHandler = lua.DeliverSocketData;
        if (!monitor.AddSocketConnect("127.0.0.1", peer.Port)) throw new InvalidOperationException("no connection to the echo peer");
        var process = Process.GetCurrentProcess();
        var watch = Stopwatch.StartNew();
        var nextReport = ReportEvery;
        Console.WriteLine("   echoed |   RSS MiB | Lua heap KiB | host objects held by Lua");
        while (peer.Echoed < count)
        {
            monitor.OnUpdate();
            engine.Step(1f / 60);
            if (peer.Echoed < nextReport) continue;
            process.Refresh();
            Console.WriteLine($"{peer.Echoed,9} | {process.WorkingSet64 / (1024.0 * 1024),9:F1} | {lua.Lua!.HeapBytes / 1024.0,12:F0} | {lua.Lua.LiveObjectCount,6}");
            nextReport += ReportEvery;
            if (watch.Elapsed > TimeSpan.FromMinutes(10)) throw new TimeoutException($"only {peer.Echoed} echoes in ten minutes");
        }
        var rate = count / watch.Elapsed.TotalSeconds;
        CNetMonitor.RemoveInstance();
        EngineObject.DestroyImmediate(camera);
        return rate;
    }
}
