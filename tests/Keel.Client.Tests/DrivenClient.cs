using System.Diagnostics;

namespace Keel.Client.Tests;

/// <summary>
/// The client on a private screen of its own with a fresh store, up to its login screen with the
/// server list in, for tests that drive it through the X server. Disposing ends it.
/// </summary>
internal sealed class DrivenClient : IDisposable
{
    private readonly string _folder;
    private readonly Process _process;

    /// <param name="environment">Variables of the client's own beside its display.</param>
    /// <param name="arguments">Options of the client's own after the test's frames and store.</param>
    public DrivenClient(string name, IReadOnlyDictionary<string, string?>? environment = null, IReadOnlyList<string>? arguments = null)
    {
        _folder = Directory.CreateTempSubdirectory("keel-" + name + "-").FullName;
        Screen = new PrivateScreen();
        var variables = new Dictionary<string, string?>(environment ?? new Dictionary<string, string?>()) { ["DISPLAY"] = Screen.Display };
        _process = ClientProcess.Start(["--frames", "100000", "--persistent", Path.Combine(_folder, "persistent"), .. arguments ?? []], variables);
        Output = new OutputLines(_process);
        if (!Output.WaitFor("login: the screen is up", TimeSpan.FromSeconds(90)))
        {
            Dispose();
            throw new TimeoutException("the scripts did not start:\n" + Output.Text);
        }
        // The server list arrives from the web services shortly after the screen is up.
        Thread.Sleep(TimeSpan.FromSeconds(3));
    }

    /// <summary>
    /// After "enter": the game server answers with the account's roles, and Return confirms the one
    /// in the middle of the carousel. A loaded machine may still be building the carousel's first
    /// frames, so Return is pressed again until the world is entered.
    /// </summary>
    public void ConfirmRole()
    {
        Assert.True(Output.WaitFor("role choice: 2 roles", TimeSpan.FromSeconds(30)), "enter did not reach the game server:\n" + Output.Text);
        for (var i = 0; i < 15; i++)
        {
            Screen.Tool("xdotool", "key", "Return");
            if (Output.WaitFor("login: entered the world", TimeSpan.FromSeconds(2))) return;
        }
        Assert.Fail("the role choice did not take the player in:\n" + Output.Text);
    }

    public PrivateScreen Screen { get; }

    public OutputLines Output { get; }

    /// <summary>A folder of the run's own, removed with it.</summary>
    public string Folder => _folder;

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
        _process.Dispose();
        Screen.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
