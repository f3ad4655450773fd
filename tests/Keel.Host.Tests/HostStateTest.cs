using Keel.Engine;
using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Web;

namespace Keel.Host.Tests;

/// <summary>
/// A fresh engine, fresh folder roots in a temporary folder and forgotten singletons for every
/// test, so that tests of the host's statics cannot see each other's state.
/// </summary>
[Collection(HostStateCollection.Name)]
public abstract class HostStateTest : IDisposable
{
    protected readonly Keel.Engine.Engine Game;
    protected readonly HostSession Session;
    protected readonly string Root;
    protected readonly Dictionary<string, string> BuiltIn = new();
    private readonly List<(string Text, LogKind Kind)> _logLines = new();

    protected HostStateTest()
    {
        Log.EchoToConsole = false;
        Game = new Keel.Engine.Engine();
        Session = new HostSession();
        Root = Directory.CreateTempSubdirectory("keel-host-").FullName;
        Configure(new BuildSettings { Sdk = "default" });
        HostBridges.LoadBuiltInText = name => BuiltIn.TryGetValue(name, out var text) ? text : null;
        HostBridges.GetStoredText = static _ => "";
        HostBridges.GetPlatformDependValue = static _ => -1;
        HostBridges.EnterGame = null;
        HostBridges.FillAreaTable = static text => text;
        SDKCallback.ScriptCall = null;
        SDKCallback.InitSucceeded = null;
        SDKCallback.RemoveInstance();
        Log.MessageReceived += Record;
    }

    protected string Persistent => Path.Combine(Root, "persistent");

    protected IReadOnlyList<(string Text, LogKind Kind)> LogLines => _logLines;

    /// <summary>Sets the build settings and forgets everything made from the previous ones.</summary>
    protected void Configure(BuildSettings settings)
    {
        GlobalPath.Configure(settings, new FolderRoots(Path.Combine(Root, "data"), Path.Combine(Root, "stream"), Persistent));
        GameData.ForgetInstance();
        CAreaInfo.Forget();
        CAreaInfo.reload = false;
        CCollectInfo.Forget();
        DB.Reset();
        SDKInterface.SetInstance(null);
        PhoneInfo.SetInstance(null);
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

    public virtual void Dispose()
    {
        Log.MessageReceived -= Record;
        DB.Reset();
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
