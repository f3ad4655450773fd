/*
 * Turns a content folder into the list of bundles that BundlesCommand hands to the builder.
 * ReadFolder makes three passes, over plain bundle descriptions, character casts and sounds, and
 * joins their results in that order. A plain description goes through ReadDescription, which calls
 * ReadAsset for each entry of its assets list. By the time a BundleSource is returned its assets
 * are finished bytes, whether read from disk, generated or built from a view.
 */
using System.Text;
using System.Text.Json;
using Keel.Engine;

namespace Keel.Pack.Bundles;

/// <summary>
/// Reads the bundle descriptions under a content folder: every "*.bundle.json" describes one
/// bundle (see the bundle format's README for the fields). Files are named relative to the
/// description.
/// </summary>
public static class BundleContent
{
    public const string DescriptionSuffix = ".bundle.json";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static List<BundleSource> ReadFolder(string folder)
    {
        var files = Directory.GetFiles(folder, "*" + DescriptionSuffix, SearchOption.AllDirectories);
        // Directory.GetFiles promises no order, so the ordinal sort keeps the order of the bundles
        // independent of file system and culture.
        Array.Sort(files, StringComparer.Ordinal);
        var bundles = new List<BundleSource>(files.Length);
        foreach (var file in files) bundles.Add(ReadDescription(file));
        // Characters are described together and generated: each gives its own bundles.
        var casts = Directory.GetFiles(folder, "*" + CharacterContent.DescriptionSuffix, SearchOption.AllDirectories);
        Array.Sort(casts, StringComparer.Ordinal);
        foreach (var file in casts) bundles.AddRange(CharacterContent.Read(file));
        // Sounds are synthesised: each gives its own bundle.
        var sounds = Directory.GetFiles(folder, "*" + Sounds.SoundContent.DescriptionSuffix, SearchOption.AllDirectories);
        Array.Sort(sounds, StringComparer.Ordinal);
        foreach (var file in sounds) bundles.AddRange(Sounds.SoundContent.Read(file));
        return bundles;
    }

    public static BundleSource ReadDescription(string file)
    {
        // The elements read below belong to this document and die with it, so names and bytes are
        // copied out before the method returns.
        using var document = JsonDocument.Parse(File.ReadAllText(file), Options);
        var root = document.RootElement;
        var fileName = Path.GetFileName(file);
        // Without a name the file name supplies it: "hero.bundle.json" loses the 12 characters of
        // the suffix and gives "hero". The cut is by length alone, so callers must pass a path
        // that ends in the suffix.
        var name = root.TryGetProperty("name", out var n) ? n.GetString()! : fileName[..^DescriptionSuffix.Length];
        var folder = Path.GetDirectoryName(file)!;
        var dependencies = new List<string>();
        if (root.TryGetProperty("dependencies", out var deps))
            foreach (var dependency in deps.EnumerateArray()) dependencies.Add(dependency.GetString()!);
        var assets = new List<AssetSource>();
        if (root.TryGetProperty("assets", out var list))
            foreach (var asset in list.EnumerateArray()) assets.Add(ReadAsset(asset, folder, name));
        return new BundleSource(name, dependencies, assets);
    }

    private static AssetSource ReadAsset(JsonElement asset, string folder, string bundle)
    {
        // An unnamed asset takes the bundle's name, which makes it the main asset.
        var name = asset.TryGetProperty("name", out var n) ? n.GetString()! : bundle;
        var kindText = asset.GetProperty("kind").GetString()!;
        if (!Enum.TryParse<AssetKind>(kindText, ignoreCase: true, out var kind)) throw new InvalidDataException($"{bundle}/{name}: unknown kind \"{kindText}\"");
        byte[] data;
        // Order decides when an entry has several sources: "generate" wins over "view", "view"
        // over "text" and "text" over "file". A "view" counts for templates alone; on another kind
        // it is passed over and the later keys are tried.
        if (kind == AssetKind.Mesh && asset.TryGetProperty("generate", out var generate)) data = MeshCodec.Write(MeshGenerator.Generate(name, generate));
        else if (asset.TryGetProperty("generate", out var painted)) data = Views.GeneratedAssets.Make(bundle, name, kind, painted);
        else if (kind == AssetKind.Template && asset.TryGetProperty("view", out var view))
            data = Encoding.UTF8.GetBytes(Views.ViewBuilder.Build(File.ReadAllText(Path.Combine(folder, view.GetString()!)), name));
        else if (asset.TryGetProperty("text", out var text)) data = Encoding.UTF8.GetBytes(text.GetString()!);
        else if (asset.TryGetProperty("file", out var path)) data = File.ReadAllBytes(Path.Combine(folder, path.GetString()!));
        else throw new InvalidDataException($"{bundle}/{name}: no \"file\", \"text\" or \"generate\"");
        return new AssetSource(name, kind, data);
    }
}
