/*
 * Takes asset bundles through their whole path: entries are encoded, written to a temporary file,
 * loaded, and read back as meshes, clips, templates or scenes. The helpers write the files, and
 * the static AssetBundle calls register what they load with the engine each test instance holds,
 * which is why an engine must exist first. References between assets are plain names, so a bundle
 * that others refer to has to be loaded before them. Asynchronous loads finish only while the
 * engine is stepped.
 */
using System.Numerics;
using System.Text;

namespace Keel.Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so loaded bundle names, files and
    /// captured log lines do not carry over from one test to the next.
    /// </summary>
    private readonly Engine _engine = new();
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    private static readonly Mesh Triangle = new("tri")
    {
        Vertices = [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0)],
        Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        Uv = [Vector2.Zero, Vector2.UnitY, Vector2.UnitX],
        Triangles = [0, 1, 2],
    };

    /// <summary>
    /// The name serves as both the file name and the bundle's own name, and the latter is what
    /// GetLoaded looks up and what must be unique among loaded bundles.
    /// </summary>
    private string Write(string name, params BundleEntry[] entries)
    {
        var path = _folder.File(name + ".ab");
        File.WriteAllBytes(path, BundleFile.Write(name, entries));
        return path;
    }

    private static BundleEntry Template(string name, string json) => new(name, AssetKind.Template, Encoding.UTF8.GetBytes(json));

    private string MeshBundle() => Write("meshes", new BundleEntry("tri", AssetKind.Mesh, MeshCodec.Write(Triangle)));

    /// <summary>
    /// The mesh "tri" is named here but not contained, so it resolves only if the mesh bundle is
    /// already loaded.
    /// </summary>
    private string HeroBundle() => Write("hero", Template("hero", """
        { "name": "hero", "children": [ { "name": "body", "components": [
            { "type": "MeshFilter", "state": { "mesh": "tri" } },
            { "type": "MeshRenderer", "state": { "material": "skin", "color": [1, 0.5, 0.25] } } ] } ] }
        """));

    [Fact]
    public void A_template_finds_the_meshes_of_a_bundle_loaded_before_it_and_instances_share_them()
    {
        var meshes = AssetBundle.LoadFromFile(MeshBundle())!;
        var hero = AssetBundle.LoadFromFile(HeroBundle())!;

        var template = hero.LoadAsset<GameObject>("hero")!;
        var instance = EngineObject.Instantiate(template);

        var filter = instance.GetComponentInChildren<MeshFilter>()!;
        Assert.Same(meshes.LoadAsset<Mesh>("tri"), filter.SharedMesh);
        Assert.Equal(Triangle.Vertices, filter.SharedMesh!.Vertices);
        Assert.Equal(Triangle.Uv, filter.SharedMesh.Uv);
        Assert.Equal(new Color(1, 0.5f, 0.25f), instance.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Color);
        Assert.Same(template, hero.LoadAsset<GameObject>("hero"));
        // One read for the mesh and one for the template: the repeated LoadAsset calls above
        // return the same objects without decoding again.
        Assert.Equal(2, _engine.Bundles.AssetsRead);
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void Templates_written_by_the_template_writer_keep_their_mesh_references()
    {
        var meshes = AssetBundle.LoadFromFile(MeshBundle())!;
        var template = AssetBundle.LoadFromFile(HeroBundle())!.LoadAsset<GameObject>("hero")!;

        // The mesh bundle itself is passed as the resolver, so the name written for the mesh leads
        // back to the very same object, not to an equal copy.
        var rewritten = ObjectTemplateFormat.Read(ObjectTemplateFormat.Write(template, SerializerRegistry.Shared), SerializerRegistry.Shared, "copy", meshes)!;

        Assert.Same(meshes.LoadAsset<Mesh>("tri"), rewritten.GetComponentInChildren<MeshFilter>(includeInactive: true)!.SharedMesh);
    }

    [Fact]
    public void Asynchronous_loads_complete_on_the_main_thread_inside_a_frame()
    {
        var request = AssetBundle.LoadFromFileAsync(MeshBundle());
        // Starts at -1 so that the thread check below also fails if the callback never runs.
        var completedOn = -1;
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        // Gives the background read time to finish. Since no frame is stepped meanwhile, the
        // request must still be pending.
        Thread.Sleep(50);
        Assert.False(request.IsDone); // read, but handed over only at the frame's drain

        // The number of frames is bounded, so a load that never completes fails the asserts below
        // and does not hang the run.
        for (var i = 0; i < 500 && !request.IsDone; i++)
        {
            Thread.Sleep(1);
            _engine.Step(0.016f);
        }
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        var bundle = request.AssetBundle!;

        var asset = bundle.LoadAssetAsync("tri", typeof(Mesh));
        Assert.False(asset.IsDone);
        // A single frame is enough here, because the bundle is already in memory.
        _engine.Step(0.016f);
        Assert.IsType<Mesh>(asset.Asset);
    }

    [Fact]
    public void Unloading_keeps_or_destroys_the_taken_templates_and_frees_the_name()
    {
        AssetBundle.LoadFromFile(MeshBundle());
        var path = HeroBundle();
        var hero = AssetBundle.LoadFromFile(path)!;
        Assert.Null(AssetBundle.LoadFromFile(path)); // one bundle of a name at a time
        var kept = hero.LoadAsset<GameObject>("hero")!;

        // Unloading with false leaves the taken template alive, but the bundle hands out nothing
        // more and its name becomes free, which lets the same file load again below.
        hero.Unload(false);
        Assert.True(kept.IsAlive);
        Assert.Null(hero.LoadAsset<GameObject>("hero"));
        Assert.Null(_engine.Bundles.GetLoaded("hero"));

        var again = AssetBundle.LoadFromFile(path)!;
        var taken = again.LoadAsset<GameObject>("hero")!;
        var instance = EngineObject.Instantiate(taken);
        // Unloading with true destroys the template taken from the bundle. The instance survives,
        // because it is an object of its own.
        again.Unload(true);
        Assert.False(taken.IsAlive);
        Assert.True(instance.IsAlive);
    }

    [Fact]
    public void Broken_files_and_entries_give_null()
    {
        var good = BundleFile.Write("b", [new BundleEntry("tri", AssetKind.Mesh, MeshCodec.Write(Triangle))]);
        Assert.NotNull(BundleFile.Read(good));
        // Cuts the file at 0, 7, 14 and so on, up to just short of its full length. Every such
        // prefix must give null, not throw or yield a partial bundle.
        for (var cut = 0; cut < good.Length; cut += 7) Assert.Null(BundleFile.Read(good[..cut]));
        Assert.Null(AssetBundle.LoadFromFile(_folder.File("missing.ab")));

        var bytes = MeshCodec.Write(Triangle);
        bytes[^4] = 9; // the last index points past the three vertices
        // The container is well formed, so the bundle loads. Its entries fail one by one, only
        // when they are asked for.
        var bad = AssetBundle.LoadFromFile(Write("bad", new BundleEntry("tri", AssetKind.Mesh, bytes), new BundleEntry("clip", AssetKind.Sound, new byte[] { 1 }), new BundleEntry("glyphs", AssetKind.Font, new byte[] { 1 })))!;
        Assert.Null(bad.LoadAsset<Mesh>("tri"));
        Assert.Null(bad.LoadAsset("clip", typeof(object)));
        Assert.Contains(_log.Problems, p => p == "clip: the sound is neither WAV nor Ogg Vorbis.");
        Assert.Null(bad.LoadAsset("glyphs", typeof(object)));
        Assert.Contains(_log.Problems, p => p.Contains("no decoder") && p.Contains("Font"));
        Assert.Null(bad.LoadAsset<Texture2D>("tri")); // a name of another kind
    }

    [Fact]
    public void Skinned_meshes_and_clips_travel_in_bundles_and_a_template_plays_its_clips_by_name()
    {
        // The first two vertices hang on one bone each and the third is split evenly between both,
        // so single and blended weights both make the round trip.
        var skinned = new Mesh("arm")
        {
            Vertices = Triangle.Vertices,
            Triangles = Triangle.Triangles,
            BoneWeights = [BoneWeight.Single(0), BoneWeight.Single(1), new BoneWeight(0, 0.5f, 1, 0.5f)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        var clip = new AnimationClip("wave") { Length = 2f, WrapMode = WrapMode.Loop };
        // The first set of tracks holds rotations as Euler angles in degrees, the second holds
        // positions. Both are keyed by the name of the child they move.
        var clipBytes = ClipCodec.Write(clip,
            new Dictionary<string, IReadOnlyList<(float, Vector3)>> { ["Arm"] = [(0f, Vector3.Zero), (1f, new Vector3(0, 0, 90))] },
            new Dictionary<string, IReadOnlyList<(float, Vector3)>> { ["Arm"] = [(0f, new Vector3(0, 1, 0))] });
        var bundle = AssetBundle.LoadFromFile(Write("rig", new BundleEntry("arm", AssetKind.Mesh, MeshCodec.Write(skinned)),
            new BundleEntry("wave", AssetKind.Clip, clipBytes),
            Template("rig", """{ "name": "rig", "components": [ { "type": "ClipPlayer", "state": { "clips": "wave", "default": "wave" } } ], "children": [ { "name": "Arm" } ] }""")))!;

        var mesh = bundle.LoadAsset<Mesh>("arm")!;
        Assert.Equal(skinned.BoneWeights, mesh.BoneWeights);
        Assert.Equal(skinned.BindPoses, mesh.BindPoses);
        // A mesh written without weights reads back with an empty list, not with null or made-up
        // weights.
        Assert.Empty(MeshCodec.Read(MeshCodec.Write(Triangle))!.BoneWeights);
        var rig = EngineObject.Instantiate(bundle.LoadAsset<GameObject>("rig")!);
        var player = rig.GetComponent<ClipPlayer>()!;
        Assert.Equal(WrapMode.Loop, player["wave"]!.WrapMode);
        Assert.Equal(2f, player["wave"]!.Length);
        // Two frames of 0.25 s bring the clip to 0.5 s, halfway between the keys at 0 and 1 s, so
        // the arm stands at 45 of its 90 degrees. Nothing calls Play: the template's default clip
        // starts by itself.
        _engine.Step(0.25f);
        _engine.Step(0.25f);
        var arm = rig.Transform.Find("Arm")!;
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 1);
        // The position track has a single key, whose value holds at any time.
        Assert.Equal(new Vector3(0, 1, 0), arm.LocalPosition);
        // A track without any of its fields makes the whole clip unreadable, and the result is
        // null.
        Assert.Null(ClipCodec.Read("broken", "{ \"tracks\": [ { } ] }"u8.ToArray()));
    }

    [Fact]
    public void A_scene_entry_makes_a_scene_bundle_with_its_roots_as_templates()
    {
        // The scene entry is a JSON array with one object per root. The roots keep the array's
        // order, and they come out as templates, not as live objects.
        var bundle = AssetBundle.LoadFromFile(Write("sce", new BundleEntry("sce", AssetKind.Scene, """[ { "name": "a" }, { "name": "b", "position": [1, 2, 3] } ]"""u8.ToArray())))!;

        Assert.True(bundle.IsSceneBundle);
        var scene = bundle.LoadAsset<SceneAsset>("sce")!;
        Assert.Equal(["a", "b"], scene.Roots.Select(r => r.Name));
        Assert.All(scene.Roots, r => Assert.True(r.IsTemplate));
        Assert.Equal(new Vector3(1, 2, 3), scene.Roots[1].Transform.LocalPosition);
    }

    [Fact]
    public void The_scene_manager_loads_a_scene_from_its_bundle_file_and_builds_its_roots()
    {
        var path = Write("sce_town", new BundleEntry("sce_town", AssetKind.Scene, """[ { "name": "house" }, { "name": "well" } ]"""u8.ToArray()));
        // The source asks this function for a scene's file. Null means the name is unknown, and
        // that is why the request for "elsewhere" below returns null at once and not a load that
        // fails later.
        _engine.Scenes.AddSource(new BundleSceneSource(_engine.Bundles, name => name == "sce_town" ? path : null));

        var load = _engine.Scenes.LoadSceneAsync("sce_town")!;
        for (var i = 0; i < 500 && !load.IsDone; i++)
        {
            Thread.Sleep(1);
            _engine.Step(0.016f);
        }

        Assert.True(load.IsDone);
        // GameObject.Find sees live objects, so finding both roots shows that the scene was built
        // and not merely read.
        Assert.NotNull(GameObject.Find("house"));
        Assert.NotNull(GameObject.Find("well"));
        Assert.Null(_engine.Scenes.LoadSceneAsync("elsewhere"));
    }

    /// <summary>
    /// xUnit calls this after each test, which ends the log capture and cleans up the temporary
    /// folder.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }
}
