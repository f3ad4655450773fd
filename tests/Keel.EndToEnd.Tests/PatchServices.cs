using Keel.DevServer.Web;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Pack.Packages;

namespace Keel.EndToEnd.Tests;

/// <summary>
/// A private copy of the development services' answers with freshly built sample packages, the
/// services running on a free loopback port, and a fresh persistent folder for the client.
/// </summary>
internal sealed class PatchServices : IDisposable
{
    private static readonly object KeysLock = new();

    public PatchServices(Action<string>? changeContent = null)
    {
        Root = Directory.CreateTempSubdirectory("keel-e2e-").FullName;
        var repoContent = Path.GetDirectoryName(DevWebServices.FindContentRoot(AppContext.BaseDirectory)!)!;
        Content = Path.Combine(Root, "content");
        CopyTree(repoContent, Content, skip: Path.Combine(repoContent, "dev-services", "cdn"));
        changeContent?.Invoke(Content);
        ServicesRoot = Path.Combine(Content, "dev-services");
        SamplePackages.Build(Content, ServicesRoot);
        Persistent = Path.Combine(Root, "persistent");
        Services = DevWebServices.Start(new DevWebOptions { ContentRoot = ServicesRoot, Keys = ClientKeys() });
    }

    public string Root { get; }

    public string Content { get; }

    public string ServicesRoot { get; }

    public string Persistent { get; }

    public DevWebServices Services { get; }

    public string CdnFile(string name) => Path.Combine(ServicesRoot, SamplePackages.CdnFolder, name);

    /// <summary>The client's stored local game data.</summary>
    public Dictionary<string, string?> LocalData() =>
        System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string?>>(File.ReadAllText(Path.Combine(Persistent, "data_game.txt")))!;

    /// <summary>The files of the CDN asked for, in order, with where each answer started.</summary>
    public List<(string Path, int Status, long Start)> Requests(string prefix = "")
    {
        var list = new List<(string, int, long)>();
        foreach (var t in Services.Cdn.Transfers)
            if (t.Path.StartsWith(prefix, StringComparison.Ordinal)) list.Add((t.Path, t.Status, t.Start));
        return list;
    }

    public ClientRun StartClient() => ClientRun.Start(Persistent, Services.Port);

    public void Dispose()
    {
        Services.Dispose();
        try
        {
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
            // A killed client may still hold a file for a moment; the temporary folder goes with the machine.
        }
    }

    /// <summary>The development keys the client reads beside its executable, made once for all tests.</summary>
    public static DevelopmentSettings ClientKeys()
    {
        lock (KeysLock) return DevelopmentSettings.LoadOrCreate(Path.Combine(AppContext.BaseDirectory, "dev.settings.json"));
    }

    private static void CopyTree(string from, string to, string skip)
    {
        foreach (var folder in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            if (!folder.StartsWith(skip, StringComparison.Ordinal)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            if (!file.StartsWith(skip, StringComparison.Ordinal)) File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
