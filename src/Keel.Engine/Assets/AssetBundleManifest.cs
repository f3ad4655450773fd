using System.Text.Json;

namespace Keel.Engine;

/// <summary>
/// The dependency lists of every bundle of a build, by bundle file name ("ui_main.ab"). Each list
/// is complete (transitive) and ordered so that a bundle comes after everything it needs.
/// </summary>
public sealed class AssetBundleManifest
{
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> _dependencies;

    public AssetBundleManifest(Dictionary<string, string[]> dependencies) => _dependencies = dependencies;

    public string[] GetAllAssetBundles() => [.. _dependencies.Keys];

    /// <summary>Every bundle the named one needs, directly or not; empty for an unknown name.</summary>
    public string[] GetAllDependencies(string bundleFileName) =>
        _dependencies.TryGetValue(bundleFileName, out var list) ? (string[])list.Clone() : [];

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(_dependencies);

    /// <summary>The manifest in its stored form, or null (with an error log line) when it does not read.</summary>
    public static AssetBundleManifest? FromJson(ReadOnlyMemory<byte> json)
    {
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, string[]>>(json.Span);
            if (map is not null) return new AssetBundleManifest(map);
        }
        catch (JsonException e)
        {
            Log.Error($"The bundle manifest does not read: {e.Message}");
        }
        return null;
    }
}
