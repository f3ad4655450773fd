/*
 * Zips folders of content/ and then writes two JSON answers that describe the zips. Build makes
 * the zips first, because WriteAnswers reads each one's size and MD5 from the finished file on
 * disk. PackageDamage calls WriteAnswers again after it changes a zip, so the announced values
 * follow the changed bytes. The folder, language and version constants shape both the file names
 * and the answers, which keeps the two in step.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Keel.Host.Web;

namespace Keel.Pack.Packages;

/// <summary>
/// Builds the sample game's update packages from content/ into a dev-services folder: the zips
/// under cdn/keel/ and the game-information answers announcing them with sizes and MD5s.
/// </summary>
public static class SamplePackages
{
    /// <summary>
    /// Serves as a path on disk and as part of the announced URL, hence the forward slash.
    /// </summary>
    public const string CdnFolder = "cdn/keel";
    public const string Language = "cn";

    /// <summary>The incremental versions, in the order the answer lists them.</summary>
    public static readonly int[] AnnouncedVersions = [12, 10, 11];

    /// <summary>
    /// Without one fixed time, entries would carry the time of the build, and the same content
    /// would get another MD5 each run.
    /// </summary>
    private static readonly DateTimeOffset EntryTime = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Builds every package and both answers; returns the package files by name.</summary>
    public static IReadOnlyDictionary<string, string> Build(string contentRoot, string servicesRoot)
    {
        var cdn = Path.Combine(servicesRoot, CdnFolder);
        Directory.CreateDirectory(cdn);
        var packages = Path.Combine(contentRoot, "packages");
        var files = new Dictionary<string, string>
        {
            ["first_publish.zip"] = Zip(Path.Combine(cdn, "first_publish.zip"), (Path.Combine(contentRoot, "LuaScript"), "lua/")),
            ["language_" + Language + ".zip"] = Zip(Path.Combine(cdn, "language_" + Language + ".zip"), (Path.Combine(packages, "language_" + Language), "")),
        };
        foreach (var version in AnnouncedVersions)
            files["huoqu" + version + ".zip"] = Zip(Path.Combine(cdn, "huoqu" + version + ".zip"), (Path.Combine(packages, "huoqu" + version), ""));
        WriteAnswers(servicesRoot, files);
        return files;
    }

    /// <summary>A zip of the folders' files under the given name prefixes, entries sorted and dated alike so equal content gives equal bytes.</summary>
    public static string Zip(string target, params (string Folder, string Prefix)[] sources)
    {
        // Ordinal sorting makes the entry order independent of the file system and culture. When
        // two sources yield the same entry name, the later one wins.
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (folder, prefix) in sources)
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                entries[prefix + Path.GetRelativePath(folder, file).Replace('\\', '/')] = file;
        // The zip's directory is written when the archive is disposed, so this block must end
        // before a caller measures or hashes the file.
        using (var stream = new FileStream(target, FileMode.Create, FileAccess.Write))
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            foreach (var (name, file) in entries)
            {
                var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
                // Must come before Open: an archive in Create mode refuses a new time once the
                // entry is being written.
                entry.LastWriteTime = EntryTime;
                using var output = entry.Open();
                using var input = File.OpenRead(file);
                input.CopyTo(output);
            }
        }
        return target;
    }

    internal static void WriteAnswers(string servicesRoot, Dictionary<string, string> files)
    {
        // The last three parameters are JSON key names, as the language package uses "lurl" where
        // the others use "furl". "{base}" is written out literally, and a name absent from the
        // files throws.
        JsonObject Package(string name, string url, string size, string md5) => new()
        {
            [url] = "{base}" + CdnFolder + "/" + name,
            [size] = new FileInfo(files[name]).Length.ToString(CultureInfo.InvariantCulture),
            [md5] = CMD5.GetInstance().GetMd5(files[name]),
        };
        var items = new JsonArray();
        foreach (var version in AnnouncedVersions)
        {
            var item = Package("huoqu" + version + ".zip", "furl", "fsize", "fmd5");
            item["banben"] = version.ToString(CultureInfo.InvariantCulture);
            items.Add(item);
        }
        var language = Package("language_" + Language + ".zip", "lurl", "lsize", "lmd5");
        language["slang"] = new JsonArray("zh", "Chinese", "ChineseSimplified");
        language["df"] = "1";
        var gacom = new JsonObject
        {
            ["bv"] = "1",
            ["bvurl"] = "",
            ["fpkg"] = Package("first_publish.zip", "furl", "fsize", "fmd5"),
            ["lpkg"] = new JsonObject { [Language] = language },
        };
        var fresh = Answer(new JsonObject { ["flg"] = "1", ["items"] = items }, gacom);
        // A JSON node can have only one parent, so the second answer needs its own copy of gacom.
        var current = Answer(new JsonObject { ["flg"] = "0", ["items"] = new JsonArray() }, gacom.DeepClone().AsObject());
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        Directory.CreateDirectory(Path.Combine(servicesRoot, "gapis"));
        File.WriteAllText(Path.Combine(servicesRoot, "gapis", "init.json"), fresh.ToJsonString(options) + "\n");
        // Named after the highest version, not the last listed: 12, 10, 11 gives init.12.json.
        File.WriteAllText(Path.Combine(servicesRoot, "gapis", "init." + AnnouncedVersions.Max() + ".json"), current.ToJsonString(options) + "\n");
    }

    private static JsonObject Answer(JsonObject huoqu, JsonObject gacom) => new()
    {
        ["gcode"] = "keel",
        ["load"] = new JsonObject { ["sta"] = "0" },
        ["huoqu"] = huoqu,
        ["gacom"] = gacom,
    };
}
