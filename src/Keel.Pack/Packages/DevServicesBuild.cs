using System.Security.Cryptography;
using System.Text;

namespace Keel.Pack.Packages;

/// <summary>
/// The folder the development services serve: the answers of content/dev-services with the sample
/// packages and the game-information answers built from content/, kept out of the source tree in
/// the ignored build folder. Each build sits in a folder named after a stamp of content/ and of
/// this builder, so a changed content or packer gives a new build and an unchanged one is reused.
/// </summary>
public static class DevServicesBuild
{
    /// <summary>The ignored folder beside content/ that holds what is built from it.</summary>
    public const string BuildFolder = "build";

    private const string ServicesFolder = "dev-services";
    private const string PartialPrefix = ".partial-";

    /// <summary>The served folder for this content/, built first when it is missing; <paramref name="built"/> says which.</summary>
    public static string Prepare(string contentRoot, out bool built)
    {
        contentRoot = Path.GetFullPath(contentRoot);
        var builds = Path.Combine(Path.GetDirectoryName(contentRoot)!, BuildFolder, ServicesFolder);
        var target = Path.Combine(builds, Stamp(contentRoot));
        built = false;
        if (Directory.Exists(target)) return target;

        // Built aside and moved in whole: a client or test starting meanwhile never serves half a build.
        var partial = Path.Combine(builds, PartialPrefix + Guid.NewGuid().ToString("N"));
        CopyAnswers(Path.Combine(contentRoot, ServicesFolder), partial);
        SamplePackages.Build(contentRoot, partial);
        try
        {
            Directory.Move(partial, target);
            built = true;
        }
        catch (IOException) when (Directory.Exists(target))
        {
            // Another process built the same stamp first; its build is as good as this one.
            Directory.Delete(partial, true);
        }
        if (built) RemoveOthers(builds, target);
        return target;
    }

    /// <summary>A hash of every file of content/ (path and bytes) and of this packer's build.</summary>
    internal static string Stamp(string contentRoot)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(typeof(DevServicesBuild).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        var files = new List<string>();
        var services = Path.Combine(contentRoot, ServicesFolder);
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
            if (!IsOldOutput(services, file)) files.Add(Path.GetRelativePath(contentRoot, file).Replace('\\', '/'));
        files.Sort(StringComparer.Ordinal);
        foreach (var name in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(name + "\n"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(contentRoot, name)));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    // Older checkouts built the packages into content/dev-services/cdn; they are neither content nor served.
    private static bool IsOldOutput(string services, string file) =>
        file.StartsWith(Path.Combine(services, "cdn") + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    private static void CopyAnswers(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (IsOldOutput(from, file)) continue;
            var copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    /// <summary>
    /// Drops the builds of earlier content, and partial builds old enough to be left by a killed
    /// run; one still open elsewhere is left for the next build to remove.
    /// </summary>
    private static void RemoveOthers(string builds, string keep)
    {
        foreach (var folder in Directory.EnumerateDirectories(builds))
        {
            if (folder == keep) continue;
            if (Path.GetFileName(folder).StartsWith(PartialPrefix, StringComparison.Ordinal) &&
                DateTime.UtcNow - Directory.GetCreationTimeUtc(folder) < TimeSpan.FromHours(1)) continue;
            try
            {
                Directory.Delete(folder, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
