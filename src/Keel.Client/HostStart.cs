using System.Globalization;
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
/// Prepares the host before its start-up component runs: folder roots, build settings, the
/// seams to the engine's resources and preferences, and the development services the shipped
/// area table points at (started here unless the command line names running ones).
/// </summary>
internal sealed class HostStart : IDisposable
{
    private DevWebServices? _services;

    public static HostStart Prepare(GameEngine engine, ClientOptions options)
    {
        var start = new HostStart();
        engine.App.DataPath = AppContext.BaseDirectory;
        if (options.PersistentPath is { } persistent) engine.App.PersistentPath = persistent;
        Directory.CreateDirectory(engine.App.PersistentPath);
        var settingsPath = Path.Combine(AppContext.BaseDirectory, "keel.settings.json");
        var settings = GlobalPath.LoadSettings(settingsPath, new FolderRoots(engine.App.DataPath, engine.App.StreamingPath, engine.App.PersistentPath));
        HostBridges.LoadBuiltInText = engine.Resources.LoadText;
        HostBridges.GetStoredText = key => engine.Preferences.GetString(key);
        ScriptSources.LuaFolder = GlobalPath.PATH_LUA;
        ScriptSources.BuiltInText = engine.Resources.LoadBytes;
        ShipSampleBundles(engine.App.StreamingPath);
        SampleUi.Ensure(engine.App.StreamingPath, engine.App.ResourcesPath);

        if (options.ServicesPort is { } port)
        {
            var text = port.ToString(CultureInfo.InvariantCulture);
            HostBridges.FillAreaTable = table => table.Replace(DevWebServices.PortPlaceholder, text, StringComparison.Ordinal);
        }
        else if (settings.EmbeddedServices)
        {
            start._services = StartServices(Path.Combine(Path.GetDirectoryName(settingsPath)!, settings.DevelopmentSettingsFile));
            foreach (var fault in options.CdnFaults)
            {
                start._services?.Cdn.ApplySwitch(fault);
                Log.Info("Development CDN fault: " + fault);
            }
        }
        return start;
    }

    public void Dispose() => _services?.Dispose();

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

    private static DevWebServices? StartServices(string developmentSettings)
    {
        var root = DevWebServices.FindContentRoot(Environment.CurrentDirectory) ?? DevWebServices.FindContentRoot(AppContext.BaseDirectory);
        if (root is null)
        {
            Log.Error("No content/dev-services folder above the working or the application folder: the development services cannot start.");
            return null;
        }
        var served = DevServicesBuild.Prepare(Path.GetDirectoryName(root)!, out var built);
        if (built) Log.Info("Built the sample update packages from content/ into " + served);
        var services = DevWebServices.Start(new DevWebOptions { ContentRoot = served, Keys = DevelopmentSettings.LoadOrCreate(developmentSettings) });
        services.UseForAreaTable();
        Log.Info("Development services at " + services.BaseAddress);
        return services;
    }
}
