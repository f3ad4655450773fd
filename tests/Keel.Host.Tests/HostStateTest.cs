using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Tests;

/// <summary>
/// A fresh engine and a fresh host session, over folder roots in a temporary folder, for every
/// test: each test is its own client, so tests of the host's state run side by side.
/// </summary>
public abstract class HostStateTest : IDisposable
{
    protected readonly Keel.Engine.Engine Game;
    protected readonly string Root;
    protected readonly Dictionary<string, string> BuiltIn = new();
    private readonly List<(string Text, LogKind Kind)> _logLines = new();

    protected HostStateTest()
    {
        Log.EchoToConsole = false;
        Game = new Keel.Engine.Engine();
        Root = Directory.CreateTempSubdirectory("keel-host-").FullName;
        Configure(new BuildSettings { Sdk = "default" });
        Game.LogLines.MessageReceived += Record;
    }

    /// <summary>The test's client; <see cref="Configure"/> replaces it.</summary>
    protected HostSession Session { get; private set; } = null!;

    protected string Persistent => Path.Combine(Root, "persistent");

    protected IReadOnlyList<(string Text, LogKind Kind)> LogLines => _logLines;

    /// <summary>Starts a new client with these build settings: nothing made from the previous ones survives.</summary>
    protected void Configure(BuildSettings settings)
    {
        Session = new HostSession();
        GlobalPath.Configure(settings, new FolderRoots(Path.Combine(Root, "data"), Path.Combine(Root, "stream"), Persistent));
        HostBridges.LoadBuiltInText = name => BuiltIn.TryGetValue(name, out var text) ? text : null;
        HostBridges.GetPlatformDependValue = static _ => -1;
    }

    protected static BuildSettings Build(PLATFORM platform, PACKAGE_TYPE package, string sdk = "") =>
        new() { Platform = platform, PackageType = package, Sdk = sdk };

    /// <summary>Switches debug logging on through the local game data, as a developer would.</summary>
    protected void EnableDebugLog(bool console = false)
    {
        var data = GameData.GetInstance();
        data.Save(GameData.key_local_debug, "1");
        data.Save(GameData.key_local_debug_view, console ? "1" : "0");
        DB.GetInstance();
    }

    protected void WriteFile(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void Record(string text, string stackTrace, LogKind kind) => _logLines.Add((text, kind));

    /// <summary>Test clean-up, run with the test's engine and session bound: the test runner may end a test on another thread.</summary>
    protected virtual void CleanUp()
    {
    }

    public void Dispose()
    {
        Game.MakeCurrent();
        Session.MakeCurrent();
        CleanUp();
        Game.LogLines.MessageReceived -= Record;
        HostSession.Unbind();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
