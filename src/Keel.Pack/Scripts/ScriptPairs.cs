using System.Text;
using System.Text.Json.Nodes;
using Keel.Host.Assets;
using Keel.Host.Script;

namespace Keel.Pack.Scripts;

/// <summary>
/// Packs the scripts of a source folder as built-in resources: in release builds two scripts
/// per merged resource, otherwise one script per resource; and the index "lua_control",
/// scrambled with a one-byte key, beside them.
/// </summary>
public static class ScriptPairs
{
    /// <summary>The stand-in first script of the last pair when the count is odd: empty, so it unpacks to an empty module.</summary>
    public const string Padding = "keel_pad";

    public const string ResourceExtension = ".bytes";

    /// <summary>Writes the resources under <paramref name="resourcesFolder"/>/LuaScript; answers the index that was written (unscrambled).</summary>
    public static JsonObject Build(string sourceFolder, string resourcesFolder, bool isRelease, byte key)
    {
        if (!TableFiles.IsUsableKey(key)) throw new ArgumentException($"{key} cannot scramble a table.", nameof(key));
        var scripts = ReadScripts(sourceFolder);
        var outFolder = Path.Combine(resourcesFolder, "LuaScript");
        var index = new JsonObject();
        if (!isRelease)
        {
            foreach (var (name, bytes) in scripts)
            {
                WriteResource(outFolder, name, bytes);
                index[name] = new JsonArray(name, bytes.Length, name);
            }
        }
        else
        {
            if (scripts.Count % 2 == 1) scripts.Insert(0, (Padding, []));
            // Neighbours by length pair up, which keeps each merged resource's unpaired tail short.
            scripts.Sort(static (a, b) => a.Bytes.Length != b.Bytes.Length ? a.Bytes.Length.CompareTo(b.Bytes.Length) : string.CompareOrdinal(a.Name, b.Name));
            for (var i = 0; i < scripts.Count; i += 2)
            {
                var (firstName, first) = scripts[i];
                var (secondName, second) = scripts[i + 1];
                var pairKey = "pair." + (i / 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
                WriteResource(outFolder, pairKey, MergedPair.Merge(first, second));
                index[pairKey] = new JsonArray(secondName, first.Length, firstName);
            }
        }
        Directory.CreateDirectory(outFolder);
        File.WriteAllBytes(Path.Combine(outFolder, "lua_control" + ResourceExtension), ScrambledText.Scramble(Encoding.UTF8.GetBytes(index.ToJsonString()), key));
        return index;
    }

    /// <summary>Every ".lua" file under the folder by its dotted module name, in name order.</summary>
    public static List<(string Name, byte[] Bytes)> ReadScripts(string sourceFolder)
    {
        var list = new List<(string, byte[])>();
        foreach (var file in Directory.GetFiles(sourceFolder, "*.lua", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(sourceFolder, file).Replace('\\', '/');
            list.Add((relative[..^".lua".Length].Replace('/', '.'), File.ReadAllBytes(file)));
        }
        list.Sort(static (a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    private static void WriteResource(string folder, string dottedKey, byte[] bytes)
    {
        var path = Path.Combine(folder, dottedKey.Replace('.', '/') + ResourceExtension);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
