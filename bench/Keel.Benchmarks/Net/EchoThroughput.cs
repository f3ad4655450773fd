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
/// no sockets, no network thread). Prints RSS and the Lua heap every 100,000 messages of the first
/// network run, and the best rate of each over three alternating runs.
/// A steady flow over seconds is not something BenchmarkDotNet can drive, so this is a scripted
/// measurement: run with "echo", then optionally the message count (1,000,000) and the peer's window
/// of messages in flight (20,000). With a wide window one frame may deliver the whole run, since the
/// frame step delivers every waiting package: the memory rows then come late.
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

    private const int Runs = 3;

    public static void Run(int count, int window)
    {
        Log.EchoToConsole = false;
        _ = EchoQueue.Sent;
        double floor = 0, network = 0;
        // Best of alternating runs: the machine is shared, and the first run also pays for compiling.
        for (var i = 0; i < Runs; i++)
        {
            floor = Math.Max(floor, RunFloor(count));
            network = Math.Max(network, RunNetwork(count, window, report: i == 0));
        }
        Console.WriteLine($"echo through the network: {network:F0} messages/s; in-process floor: {floor:F0} messages/s; the network path costs {floor / network:F2}x the floor (best of {Runs}, {window} messages in flight)");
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

    private static double RunNetwork(int count, int window, bool report)
    {
        var engine = new Keel.Engine.Engine();
        _ = new HostSession();
        using var peer = new EchoPeer(count, window);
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
        if (report) Console.WriteLine("   echoed |   RSS MiB | Lua heap KiB | host objects held by Lua");
        while (peer.Echoed < count)
        {
            monitor.OnUpdate();
            engine.Step(1f / 60);
            if (watch.Elapsed > TimeSpan.FromMinutes(10)) throw new TimeoutException($"only {peer.Echoed} echoes in ten minutes");
            if (!report || peer.Echoed < nextReport) continue;
            process.Refresh();
            Console.WriteLine($"{peer.Echoed,9} | {process.WorkingSet64 / (1024.0 * 1024),9:F1} | {lua.Lua!.HeapBytes / 1024.0,12:F0} | {lua.Lua.LiveObjectCount,6}");
            nextReport += ReportEvery;
        }
        var rate = count / watch.Elapsed.TotalSeconds;
        CNetMonitor.RemoveInstance();
        EngineObject.DestroyImmediate(camera);
        return rate;
    }
}
