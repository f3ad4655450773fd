using Keel.Engine;

namespace Keel.Pack.Bundles;

/// <summary>
/// Writes a set of bundles and their manifest bundle into a folder: "name.ab" per bundle, and
/// the manifest bundle under the platform name without a suffix. Every bundle's dependency list
/// in the manifest is complete and ordered dependencies first. After writing, every asset is
/// loaded back in a scratch engine; a warning or error on the way fails the build.
/// </summary>
public static class BundleBuilder
{
    public const string Suffix = ".ab";

    /// <summary>Builds the bundles; answers the files written, the manifest bundle last.</summary>
    public static List<string> Build(IReadOnlyList<BundleSource> bundles, string outputFolder, string manifestName)
    {
        // Character and effect templates, part assets and views with host components load back only once their types are known.
        Keel.Host.Characters.CharacterAssets.Register();
        Keel.Host.Effects.EffectAssets.Register();
        Keel.Host.UI.UIAssets.Register();
        Keel.Host.Audio.SoundAssets.Register();
        var byName = new Dictionary<string, BundleSource>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            if (!byName.TryAdd(bundle.Name, bundle)) throw new InvalidDataException($"bundle {bundle.Name} is described twice");
            if (bundle.Name == manifestName) throw new InvalidDataException($"bundle {bundle.Name} has the manifest's name");
            CheckAssets(bundle);
        }
        var dependencies = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            var all = new List<string>();
            Collect(bundle, byName, all, new HashSet<string>(StringComparer.Ordinal), new HashSet<string>(StringComparer.Ordinal));
            dependencies[bundle.Name + Suffix] = [.. all.ConvertAll(static d => d + Suffix)];
        }

        Directory.CreateDirectory(outputFolder);
        var written = new List<string>();
        foreach (var bundle in bundles)
        {
            var entries = bundle.Assets.Select(static a => new BundleEntry(a.Name, a.Kind, a.Data)).ToList();
            // A scene's bundle carries the navigation mesh baked from the scene's colliders.
            foreach (var asset in bundle.Assets)
                if (asset.Kind == AssetKind.Scene && !bundle.Assets.Any(a => a.Name == NavMesh.AssetNameOf(asset.Name)) && SceneNavigation.Bake(asset) is { } navigation)
                    entries.Add(new BundleEntry(navigation.Name, navigation.Kind, navigation.Data));
            written.Add(Write(outputFolder, bundle.Name + Suffix, bundle.Name, entries));
        }
        var manifest = new AssetBundleManifest(dependencies);
        written.Add(Write(outputFolder, manifestName, manifestName, [new BundleEntry(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson())]));
        Verify(written, bundles);
        return written;
    }

    private static void CheckAssets(BundleSource bundle)
    {
        var seen = new HashSet<(string, AssetKind)>();
        foreach (var asset in bundle.Assets)
            if (!seen.Add((asset.Name, asset.Kind))) throw new InvalidDataException($"bundle {bundle.Name} holds two {asset.Kind} assets named {asset.Name}");
    }

    // Depth first, each dependency after the ones it needs; a bundle met again on the current path is a cycle.
    private static void Collect(BundleSource bundle, Dictionary<string, BundleSource> byName, List<string> into, HashSet<string> done, HashSet<string> path)
    {
        if (!path.Add(bundle.Name)) throw new InvalidDataException($"bundle {bundle.Name} depends on itself through {string.Join(" -> ", path)}");
        foreach (var name in bundle.Dependencies)
        {
            if (!byName.TryGetValue(name, out var dependency)) throw new InvalidDataException($"bundle {bundle.Name} needs {name}, which is not described");
            if (done.Contains(name)) continue;
            Collect(dependency, byName, into, done, path);
            done.Add(name);
            into.Add(name);
        }
        path.Remove(bundle.Name);
    }

    private static string Write(string folder, string fileName, string bundleName, IReadOnlyList<BundleEntry> entries)
    {
        var path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, BundleFile.Write(bundleName, entries));
        return path;
    }

    /// <summary>Loads everything back in an engine of its own, so that broken references and unknown components fail the build, not the game.</summary>
    private static void Verify(List<string> files, IReadOnlyList<BundleSource> bundles)
    {
        var previous = Keel.Engine.Engine.HasCurrent ? Keel.Engine.Engine.Current : null;
        var problems = new List<string>();
        void Record(string text, string stack, LogKind kind)
        {
            if (kind is LogKind.Warning or LogKind.Error or LogKind.Exception) problems.Add(text);
        }
        var scratch = new Keel.Engine.Engine();
        // Only the scratch engine's lines are about these bundles.
        scratch.LogLines.MessageReceived += Record;
        try
        {
            var loaded = new List<AssetBundle>();
            foreach (var file in files)
                if (scratch.Bundles.LoadFromFile(file) is { } bundle) loaded.Add(bundle);
            foreach (var source in bundles)
                foreach (var asset in source.Assets)
                    if (scratch.Bundles.GetLoaded(source.Name)?.LoadAsset(asset.Name, AssetDecoders.TypeOf(asset.Kind) ?? typeof(object)) is null && AssetDecoders.TypeOf(asset.Kind) is not null)
                        problems.Add($"{source.Name}/{asset.Name} does not load");
            foreach (var bundle in loaded) bundle.Unload(true);
        }
        finally
        {
            previous?.MakeCurrent();
        }
        if (problems.Count > 0) throw new InvalidDataException("the bundles do not load cleanly:\n  " + string.Join("\n  ", problems));
    }
}
