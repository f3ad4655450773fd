/*
 * Kills a child process that keeps saving game data, at random moments, and checks that the store
 * on disk still parses and is complete. The test starts the helper with StartSaveLoop, waits for
 * its "ready" line, kills it and reads the file directly before the next round. At the end
 * GameData loads what the last kill left behind.
 */
using System.Diagnostics;
using System.Text.Json;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Startup;

public sealed class GameDataKillTests : HostStateTest
{
    private const int Kills = 8;

    [Fact]
    public void A_process_killed_while_saving_always_leaves_a_store_that_parses()
    {
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var file = Path.Combine(Persistent, "data_game.txt");
        Directory.CreateDirectory(Persistent);

        for (var kill = 0; kill < Kills; kill++)
        {
            using var child = StartSaveLoop();
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            // The upper bound is exclusive, so the wait is 1 to 119 ms.
            Thread.Sleep(random.Next(1, 120));
            child.Kill(entireProcessTree: true);
            child.WaitForExit();

            using var json = JsonDocument.Parse(File.ReadAllText(file));
            Assert.True(json.RootElement.ValueKind == JsonValueKind.Object, $"seed {seed}, kill {kill}");
            // A fixed count catches a file that parses but has lost entries.
            Assert.Equal(401, json.RootElement.EnumerateObject().Count());
            Assert.True(int.TryParse(json.RootElement.GetProperty("counter").GetString(), out _), $"seed {seed}, kill {kill}");
        }

        // The store the crashes left behind loads as usual.
        BuiltIn["txt/data_game"] = "{}";
        // The shipped table is empty here, so the counter can only come from the local file.
        Assert.NotNull(GameData.GetInstance().GetLocalValue("counter"));
    }

    private Process StartSaveLoop()
    {
        var helper = Path.Combine(AppContext.BaseDirectory, "Keel.Host.Tests.SaveLoop.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(helper);
        start.ArgumentList.Add(Persistent);
        return Process.Start(start) ?? throw new InvalidOperationException("The save loop did not start.");
    }
}
