/*
 * Packs the repository's assets into bundles in a temporary folder, loads them into a new engine
 * and stands a 10 by 10 crowd on the ground. The constructor's order matters: bundles are loaded
 * before anything is instanced from them, and the ground and scene manager come before the
 * characters, whose height is asked from CSceneManager. Callers then step and draw Engine, and
 * Dispose removes the folder.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;
using Keel.Host.Session;
using Keel.Pack.Bundles;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks.Rendering;

/// <summary>
/// The sample game's own crowd: its ground (terrain, trees, rocks, sky and fog) from the packed
/// bundles and 100 characters of the cast on it, dressed from their part bundles and animated
/// (heroes, allies, boars and wolves, half of them running), seen by a camera at the game's angle.
/// </summary>
internal sealed class CastCrowdScene : IDisposable
{
    public const int Characters = 100;

    /// <summary>
    /// Asset names both a bundle and the object in it. Folder and Name give a part's bundle key
    /// through KeyOf, and Slot is what UpdatePart fills.
    /// </summary>
    private static readonly (string Asset, (string Slot, string Folder, string Name)[] Parts)[] Cast =
    [
        ("ava_hero", [("body", "hero", "body01"), ("head", "hero", "head01"), ("legs", "hero", "legs01"), ("weapon", "hero", "sword01"), ("wing", "hero", "wing01")]),
        ("ava_ally", [("body", "ally", "body01"), ("head", "ally", "head01"), ("legs", "ally", "legs01"), ("weapon", "ally", "staff01")]),
        ("ava_mon_boar", [("body", "boar", "body01")]),
        ("ava_mon_wolf", [("body", "wolf", "body01")]),
    ];

    private readonly string _folder = Directory.CreateTempSubdirectory("keel-cast-bench-").FullName;

    public CastCrowdScene()
    {
        Log.EchoToConsole = false;
        Engine = new GameEngine();
        _ = new HostSession();
        BundleBuilder.Build(BundleContent.ReadFolder(Path.Combine(RepositoryRoot(), "content", "assets")), _folder, "windows");
        foreach (var file in Directory.GetFiles(_folder, "*.ab")) Engine.Bundles.LoadFromFile(file);
        EngineObject.Instantiate(Engine.Bundles.GetLoaded("sce_ground")!.LoadAsset<GameObject>("sce_ground")!);
        CSceneManager.GetInstance();

        var camera = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        camera.Transform.Position = new Vector3(0f, 11f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 7f));

        for (var i = 0; i < Characters; i++)
        {
            var (asset, parts) = Cast[i % Cast.Length];
            // Ten to a row, centred on x = 0: character 37 stands at x = (7 - 4.5) * 1.7 = 4.25
            // and z = 3 * 1.5 = 4.5.
            var at = new Vector3((i % 10 - 4.5f) * 1.7f, 0f, (i / 10) * 1.5f);
            var avatar = EngineObject.Instantiate(Engine.Bundles.GetLoaded(asset)!.LoadAsset<GameObject>(asset)!).GetComponent<CAvatar>()!;
            avatar.Transform.Position = at with { Y = CSceneManager.GetSceneY(at.X, at.Z) };
            avatar.Transform.LocalEulerAngles = new Vector3(0f, 160f + 17f * i, 0f);
            avatar.InitPartAssembleScript();
            foreach (var (slot, folder, name) in parts)
            {
                var key = CAvatarPartAssemble.KeyOf(folder, name);
                // The part is in the pool under its key before UpdatePart is called for it.
                // Characters of the same kind cache the same key again.
                CAssetPool.GetInstance().CacheDontDestroyObj(key, Engine.Bundles.GetLoaded(key)!.LoadAsset(key, typeof(CAvatarPartMeshInfo))!);
                avatar.m_partAssemble!.UpdatePart(slot, name, folder);
            }
            // The cast has four entries, so even and odd follow the kind: heroes and boars run,
            // allies and wolves idle.
            avatar.animationMotion.Play(i % 2 == 0 ? "run" : "idle", null, 1f);
        }
        // A second of animation, so that every character is mid-stride or mid-breath.
        for (var i = 0; i < 60; i++) Engine.Step(1f / 60f);
    }

    public GameEngine Engine { get; }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Has to run from somewhere below the folder that holds Keel.slnx.
    /// </summary>
    private static string RepositoryRoot()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Keel.slnx"))) folder = Path.GetDirectoryName(folder)!;
        return folder;
    }
}
