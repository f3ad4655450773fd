namespace Keel.Pack.Tests;

/// <summary>A fresh folder for one test's sources and output, removed afterwards.</summary>
public sealed class PackFolder : IDisposable
{
    public PackFolder() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "keel-pack-" + Guid.NewGuid().ToString("N"));

    public string Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);

    /// <summary>The checkout's root folder, the one holding Keel.slnx.</summary>
    public static string RepositoryRoot()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Keel.slnx"))) folder = Path.GetDirectoryName(folder)!;
        return folder;
    }
}
