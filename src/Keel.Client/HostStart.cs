using System.Globalization;
using Keel.DevServer.Game;
using Keel.DevServer.Web;
using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Pack.Bundles;
using Keel.Pack.Packages;
using Keel.Pack.Views;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Client;

/// <summary>
/// Prepares the host before its start-up component runs. Once per process: the build settings,
/// the sample bundles, and the development services and game server the shipped area table
/// points at (started here unless the command line names running ones). Then, for each client
/// of the process (one, or every bot), its folders, settings and seams.
/// </summary>
internal sealed class HostStart : IDisposable
{
    private readonly string _settingsPath = Path.Combine(AppContext.BaseDirectory, "keel.settings.json");
    private DevWebServices? _services;
    private GameServer? _gameServer;
    private string? _servicesPort;

    /// <summary>The embedded game server's world, when this process runs it.</summary>
    public GameWorld? World { get; private set; }

    public static HostStart Prepare(GameEngine engine, ClientOptions options)
    {
        var start = new HostStart();
        var settings = BuildSettings.Load(start._settingsPath);
        engine.App.DataPath = AppContext.BaseDirectory;
        // The bundles are named for the build's platform, which the settings give.
        GlobalPath.Configure(settings, new FolderRoots(engine.App.DataPath, engine.App.StreamingPath, engine.App.PersistentPath));
        ShipSampleBundles(engine.App.StreamingPath);
        SampleUi.Ensure(engine.App.StreamingPath, engine.App.ResourcesPath);
        if (options.ServicesPort is { } port)
        {
            start._servicesPort = port.ToString(CultureInfo.InvariantCulture);
            return start;
        }
        if (!settings.EmbeddedServices) return start;
        var gamePort = options.GamePort;
        if (gamePort is null)
        {
            start._gameServer = new GameServer();
            start.World = new GameWorld(start._gameServer);
            gamePort = start._gameServer.Port;
            Log.Info($"Game server at {start._gameServer.Address}:{gamePort}");
        }
        start._services = StartServices(Path.Combine(Path.GetDirectoryName(start._settingsPath)!, settings.DevelopmentSettingsFile), gamePort.Value);
        foreach (var fault in options.CdnFaults)
        {
            start._services?.Cdn.ApplySwitch(fault);
            Log.Info("Development CDN fault: " + fault);
        }
        return start;
    }

    /// <summary>One client's folders, settings and seams, on its own engine thread and host session.</summary>
    public void Join(GameEngine engine, string persistent, string? account = null, bool botLoop = false)
    {
        engine.App.DataPath = AppContext.BaseDirectory;
        engine.App.PersistentPath = persistent;
        Directory.CreateDirectory(persistent);
        var settings = GlobalPath.LoadSettings(_settingsPath, new FolderRoots(engine.App.DataPath, engine.App.StreamingPath, engine.App.PersistentPath));
        if (account is not null) settings.DevAccount = account;
        settings.BotLoop |= botLoop;
        HostBridges.LoadBuiltInText = engine.Resources.LoadText;
        HostBridges.GetStoredText = key => engine.Preferences.GetString(key);
        ScriptSources.LuaFolder = GlobalPath.PATH_LUA;
        ScriptSources.BuiltInText = engine.Resources.LoadBytes;
        if (_servicesPort is { } port)
            HostBridges.FillAreaTable = table => table.Replace(DevWebServices.PortPlaceholder, port, StringComparison.Ordinal);
        else _services?.UseForAreaTable();
    }

    public void Dispose()
    {
        _services?.Dispose();
        World?.Dispose();
        _gameServer?.Dispose();
    }

    /// <summary>The sample game's bundles into the shipped bundle folder, built again when content/assets changed.</summary>
    private static void ShipSampleBundles(string streaming)
    {
        var content = SampleBundles.FindContent(Environment.CurrentDirectory) ?? SampleBundles.FindContent(AppContext.BaseDirectory);
        if (content is null)
        {
            Log.Warning("No content/assets folder above the working or the application folder: the client ships no sample bundles, so the world stays empty.");
            return;
        }
        if (SampleBundles.Prepare(content, Path.Combine(streaming, SampleBundles.AssetsFolder), GlobalPath.GetPlantformName))
            Log.Info("Built the sample bundles from " + Path.Combine(content, SampleBundles.AssetsFolder));
    }

    private static DevWebServices? StartServices(string developmentSettings, int gamePort)
    {
        var root = DevWebServices.FindContentRoot(Environment.CurrentDirectory) ?? DevWebServices.FindContentRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            Log.Error("No content/dev-services folder above the working or the application folder: the development services cannot start.");
            return null;
        }
        var served = DevServicesBuild.Prepare(Path.GetDirectoryName(root)!, out var built);
        if (built) Log.Info("Built the sample update packages from content/ into " + served);
        var services = DevWebServices.Start(new DevWebOptions
        {
            ContentRoot = served,
            Keys = DevelopmentSettings.LoadOrCreate(developmentSettings),
            Tokens = new Dictionary<string, string> { ["{gameport}"] = gamePort.ToString(CultureInfo.InvariantCulture) },
        });
        Log.Info("Development services at " + services.BaseAddress);
        return services;
    }
}
