using System.Security.Cryptography;
using System.Text;

namespace Keel.Pack.Bundles;

/// <summary>
/// The sample game's bundles, built from content/assets into the folder the client ships its
/// bundles in, and rebuilt only when the content changed (a digest of the sources is kept beside
/// them). Clients started at the same time build one after the other behind a lock file.
/// </summary>
public static class SampleBundles
{
    public const string AssetsFolder = "assets";
    public const string StampFile = "content.digest";

    private const string LockFile = ".build.lock";

    // Bundle descriptions reach the scene files beside the assets folder.
    private static readonly string[] SourceFolders = [AssetsFolder, "scenes"];

    private static readonly TimeSpan LockPatience = TimeSpan.FromMinutes(1);

    /// <summary>The content folder (holding "assets") at or above the folder, or null.</summary>
    public static string? FindContent(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, "content");
            if (Directory.Exists(Path.Combine(content, AssetsFolder))) return content;
        }
        return null;
    }

    /// <summary>Builds the bundles of <paramref name="content"/> into <paramref name="output"/> unless the same content is built there; true when it built.</summary>
    public static bool Prepare(string content, string output, string platformName)
    {
        Directory.CreateDirectory(output);
        using var gate = Lock(Path.Combine(output, LockFile));
        var digest = Digest(content);
        var stamp = Path.Combine(output, StampFile);
        if (File.Exists(stamp) && File.ReadAllText(stamp) == digest) return false;
        foreach (var file in Directory.GetFiles(output))
            if (Path.GetFileName(file) != LockFile) File.Delete(file);
        BundleBuilder.Build(BundleContent.ReadFolder(Path.Combine(content, AssetsFolder)), output, platformName);
        File.WriteAllText(stamp, digest);
        return true;
    }

    /// <summary>A digest of every source file's path and bytes.</summary>
    internal static string Digest(string content)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var sub in SourceFolders)
        {
            var folder = Path.Combine(content, sub);
            if (!Directory.Exists(folder)) continue;
            var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(content, file).Replace('\\', '/') + "\n"));
                hash.AppendData(File.ReadAllBytes(file));
            }
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    private static FileStream Lock(string path)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < LockPatience)
            {
                Thread.Sleep(50);
            }
        }
    }
}
