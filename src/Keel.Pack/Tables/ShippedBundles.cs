using System.Text;
using System.Text.Json.Nodes;
using Keel.Host.Assets;
using Keel.Host.Script;
using Keel.Pack.Bundles;
using Keel.Pack.Scripts;

namespace Keel.Pack.Tables;

/// <summary>
/// Prepares built bundles for shipping in the streaming folder: each bundle gets a random
/// stored name, bundles are merged in pairs (neighbours by size, the shorter first), and the
/// run-time tables "ass_control", "depend" and "platform" are written, scrambled with a one-byte
/// key, as built-in resources. Files that are not ".ab" bundles (the manifest) are copied as they are.
/// </summary>
public static class ShippedBundles
{
    public const string NameSection = "name";

    public sealed record Result(JsonObject AssControl, JsonObject Depend, JsonObject Platform);

    /// <param name="statuses">Per-bundle status numbers for the platform table (0 or more: the bundle takes the language suffix).</param>
    public static Result Build(string bundleFolder, string streamAssetsFolder, string resourcesFolder, IReadOnlyDictionary<string, int> statuses, byte key)
    {
        if (!TableFiles.IsUsableKey(key)) throw new ArgumentException($"{key} cannot scramble a table.", nameof(key));
        Directory.CreateDirectory(streamAssetsFolder);
        var bundles = new List<(string Own, string Stored, byte[] Bytes)>();
        var names = new JsonObject();
        var files = Directory.GetFiles(bundleFolder);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var fileName = Path.GetFileName(file);
            if (!fileName.EndsWith(BundleBuilder.Suffix, StringComparison.Ordinal))
            {
                File.Copy(file, Path.Combine(streamAssetsFolder, fileName), overwrite: true);
                continue;
            }
            var own = fileName[..^BundleBuilder.Suffix.Length];
            var stored = CDepend.GetRandomName(own.Length > 1 ? own : own + own);
            names[own] = stored;
            bundles.Add((own, stored, File.ReadAllBytes(file)));
        }

        bundles.Sort(static (a, b) => a.Bytes.Length != b.Bytes.Length ? a.Bytes.Length.CompareTo(b.Bytes.Length) : string.CompareOrdinal(a.Own, b.Own));
        var assControl = new JsonObject();
        var i = 0;
        for (; i + 1 < bundles.Count; i += 2)
        {
            var first = bundles[i];
            var second = bundles[i + 1];
            var merged = first.Stored + BundleBuilder.Suffix;
            File.WriteAllBytes(Path.Combine(streamAssetsFolder, merged), MergedPair.Merge(first.Bytes, second.Bytes));
            assControl[merged] = new JsonArray(second.Stored + BundleBuilder.Suffix, first.Bytes.Length);
        }
        if (i < bundles.Count) File.WriteAllBytes(Path.Combine(streamAssetsFolder, bundles[i].Stored + BundleBuilder.Suffix), bundles[i].Bytes);

        var depend = new JsonObject { [NameSection] = names };
        var platform = new JsonObject();
        foreach (var (name, status) in statuses) platform[name] = status;
        var tables = Path.Combine(resourcesFolder, "LuaScript");
        Directory.CreateDirectory(tables);
        WriteScrambled(tables, "ass_control", assControl, key);
        WriteScrambled(tables, "depend", depend, key);
        WriteScrambled(tables, "platform", platform, key);
        return new Result(assControl, depend, platform);
    }

    private static void WriteScrambled(string folder, string name, JsonObject table, byte key) =>
        File.WriteAllBytes(Path.Combine(folder, name + ScriptPairs.ResourceExtension), ScrambledText.Scramble(Encoding.UTF8.GetBytes(table.ToJsonString()), key));
}
