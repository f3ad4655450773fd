using System.Text.Json;
using Xunit.Abstractions;

namespace Keel.EndToEnd.Tests;

/// <summary>SIGTERM and Ctrl+C end the client with its own development services, whatever it is doing, and its stored data stays whole.</summary>
public class SignalTests(ITestOutputHelper output)
{
    // Generous: a client that ignores the signal never ends; the time it took goes to the test output.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData(15, UpdateFlowTests.MainRan)] // SIGTERM while the game runs
    [InlineData(15, "Development services at")] // SIGTERM as the update begins
    [InlineData(2, UpdateFlowTests.MainRan)] // Ctrl+C
    public void A_quit_signal_ends_the_client_with_its_embedded_services_and_keeps_its_game_data(int signal, string moment)
    {
        using var services = new PatchServices();
        // No --services: the client starts its own from the content folder below its working folder.
        using var run = ClientRun.Start(services.Persistent, port: null, workingDirectory: services.Root, quitOnStart: false);
        Assert.True(run.WaitForLine(moment), run.Log);
        run.Signal(signal);
        var exit = run.TimeToExit(Patience);
        Assert.True(exit is not null, "the client is still running after the signal\n" + run.Log);
        output.WriteLine($"signal {signal} at \"{moment}\": exit {exit.Value.TotalMilliseconds:F0} ms after it");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.Lines, l => l.StartsWith("Quitting on SIG", StringComparison.Ordinal));
        var data = services.LocalData();
        Assert.Equal("1", data["bigVersion"]);
        if (moment == UpdateFlowTests.MainRan) Assert.Equal("12", data["miniVersioncn"]);
        using (JsonDocument.Parse(File.ReadAllText(Path.Combine(services.Persistent, "preferences.json")))) { }
        Assert.Empty(Directory.GetFiles(services.Persistent, "*.tmp"));
    }
}
