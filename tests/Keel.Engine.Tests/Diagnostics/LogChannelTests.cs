/*
 * Checks how log lines are routed between threads and engines. An engine's thread and a worker
 * bound to its channel reach that engine's subscriber, while a subscriber added from a thread
 * without an engine hears lines from engine threads too. The tests use fresh threads, because the
 * route depends on what the calling thread is bound to.
 */
namespace Keel.Engine.Tests.Diagnostics;

/// <summary>Each engine hears its own log lines: two clients in one process, or two tests side by side, never see each other's.</summary>
public sealed class LogChannelTests
{
    private sealed class Client
    {
        public readonly List<string> Lines = new();
        public LogChannel Channel = null!;
    }

    [Fact]
    public void Lines_reach_the_engine_of_the_thread_that_logged_and_of_a_worker_bound_to_it()
    {
        Log.EchoToConsole = false;
        var clients = new[] { new Client(), new Client() };
        // Neither thread logs before both have subscribed; otherwise a line that leaked to the
        // other client could go unheard and the test would still pass.
        using var bothSubscribed = new Barrier(2);
        using var bothLogged = new Barrier(2);
        var threads = clients.Select((client, index) => new Thread(() =>
        {
            var engine = new Engine();
            client.Channel = engine.LogLines;
            // Lines needs no lock: the engine's thread and its worker both add to it, but the
            // worker is joined before the thread goes on.
            Log.MessageReceived += (text, _, _) => client.Lines.Add(text);
            bothSubscribed.SignalAndWait();
            Log.Info("engine " + index);
            var worker = new Thread(() =>
            {
                // A new thread has no engine of its own, so it has to be bound to the client's
                // channel before it logs.
                Log.BindThread(client.Channel);
                Log.Warning("worker " + index);
            });
            worker.Start();
            worker.Join();
            bothLogged.SignalAndWait();
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(["engine 0", "worker 0"], clients[0].Lines);
        Assert.Equal(["engine 1", "worker 1"], clients[1].Lines);
    }

    [Fact]
    public void A_subscriber_without_an_engine_hears_every_thread()
    {
        Log.EchoToConsole = false;
        var heard = new List<string>();
        // Tests running in parallel may be heard as well, so the line carries a unique mark and
        // the check is for its presence, not for the whole list.
        var mine = "unbound " + Guid.NewGuid().ToString("N");
        // Subscribed from a thread of its own: this test's thread may still hold an earlier test's engine.
        OnFreshThread(() => Log.MessageReceived += Listen);
        try
        {
            OnFreshThread(() =>
            {
                _ = new Engine();
                Log.Info(mine);
            });
        }
        finally
        {
            // Removed from a fresh thread like the one that subscribed, and in a finally block,
            // because the handler would otherwise outlive the test.
            OnFreshThread(() => Log.MessageReceived -= Listen);
        }
        Assert.Contains(mine, heard);

        void Listen(string text, string stack, LogKind kind)
        {
            // Lines can arrive from several threads at once, and List is not safe for concurrent
            // writes.
            lock (heard) heard.Add(text);
        }
    }

    private static void OnFreshThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
