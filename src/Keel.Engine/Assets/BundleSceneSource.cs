namespace Keel.Engine;

/// <summary>
/// Scenes stored in bundles, for the scene manager: a scene named n is the scene asset n of a
/// loaded bundle, or of the bundle file that <see cref="_locate"/> names for it, read on a loader
/// thread while the scene manager waits. Building instances the scene's roots.
/// </summary>
public sealed class BundleSceneSource : ISceneSource
{
    private readonly AssetBundles _bundles;
    private readonly Func<string, string?> _locate;

    /// <param name="locate">The bundle file of a scene name, or null when there is none.</param>
    public BundleSceneSource(AssetBundles bundles, Func<string, string?> locate)
    {
        _bundles = bundles;
        _locate = locate;
    }

    public IScenePreparation? Prepare(string sceneName)
    {
        if (_bundles.FindLoaded(sceneName, typeof(SceneAsset)) is SceneAsset loaded) return new Preparation(_bundles, sceneName, loaded, null);
        var path = _locate(sceneName);
        if (path is null || !File.Exists(path)) return null;
        return new Preparation(_bundles, sceneName, null, _bundles.LoadFromFileAsync(path));
    }

    private sealed class Preparation(AssetBundles bundles, string name, SceneAsset? scene, AssetBundleCreateRequest? read) : IScenePreparation
    {
        private SceneAsset? _scene = scene;

        public float Advance()
        {
            if (_scene is not null || read is null) return 1f;
            if (!read.IsDone) return 0.5f;
            _scene = read.AssetBundle?.LoadAsset<SceneAsset>(name);
            if (_scene is null) Log.Error($"Bundle \"{read.Path}\" holds no scene \"{name}\"; the scene is left empty.");
            return 1f;
        }

        public void Build()
        {
            Engine.Current.NavMesh = LoadNavMesh();
            if (_scene is null) return;
            foreach (var root in _scene.Roots) EngineObject.Instantiate(root).Name = root.Name;
        }

        /// <summary>The navigation mesh the packing tool baked into the scene's bundle, if any.</summary>
        private NavMesh? LoadNavMesh()
        {
            if (bundles.FindLoaded(NavMesh.AssetNameOf(name), typeof(TextAsset)) is not TextAsset stored) return null;
            try
            {
                return NavMesh.FromBytes(stored.Bytes);
            }
            catch (InvalidDataException e)
            {
                Log.Error($"The navigation mesh of scene \"{name}\" does not read: {e.Message}");
                return null;
            }
        }
    }
}
