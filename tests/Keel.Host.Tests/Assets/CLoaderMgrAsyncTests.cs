/*
 * Follows asynchronous loads from LoadAsync to the callback. A request is answered at once from
 * the pool, or it waits while its dependencies and then its own bundle are read, and StepUntil
 * runs frames until the answers arrive. Record is the callback most tests share; it copies each
 * answer into _seen, since the loader clears and reuses its request records. Checks of the loading
 * state made straight after LoadAsync count on no frame having been stepped in between.
 */
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Script;

namespace Keel.Host.Tests.Assets;

public sealed class CLoaderMgrAsyncTests : BundleTest
{
    /// <summary>
    /// The record objects themselves, kept to show that the loader clears them after the callback.
    /// </summary>
    private readonly List<CLoaderInfo> _answers = new();
    /// <summary>
    /// Field values copied during the callback, in order of arrival; these outlive the clearing of
    /// the records.
    /// </summary>
    private readonly List<(object? Data, object? Param, string? Name)> _seen = new();

    private EVENT_ELEMENT Record => e =>
    {
        var info = (CLoaderInfo)e!;
        _answers.Add(info);
        _seen.Add((info.data, info.param, info.name));
    };

    [Fact]
    public void Two_requests_for_one_object_share_one_bundle_load_and_one_asset_load_and_get_their_own_instances()
    {
        // The params 1 and 2 tell the requests apart, so the test can see that each answer carries
        // its own.
        Loader.LoadAsync("ava_y", Record, ASSET_TYPE.GO, 1);
        Loader.LoadAsync("ava_y", Record, ASSET_TYPE.GO, 2);

        Assert.True(StepUntil(() => _seen.Count == 2));
        // Without these extra frames a duplicate read or answer could arrive after the counts were
        // checked.
        Settle();
        Assert.Equal(2, Game.Bundles.FilesRead - 1); // ava_y and mesh_a; the first read was the manifest
        Assert.Equal(1 + 1, Game.Bundles.AssetsRead - 1); // the template and the mesh it names; the first was the manifest
        var first = Assert.IsType<GameObject>(_seen[0].Data);
        var second = Assert.IsType<GameObject>(_seen[1].Data);
        Assert.NotSame(first, second);
        Assert.Equal(("ava_y", "ava_y"), (first.Name, second.Name));
        Assert.Equal([1, 2], _seen.Select(s => (int)s.Param!));
        Assert.NotNull(first.GetComponentInChildren<MeshFilter>()!.SharedMesh);
        // Records go back to the free list with their fields cleared.
        Assert.All(_answers, info => Assert.Null(info.data));
        Assert.Equal(2, Loader.mFreeAssetInfoList.Count);
        Assert.Empty(Loader.mASynWaitingLoadList);
    }

    [Fact]
    public void An_object_already_in_the_pool_is_answered_before_LoadAsync_returns()
    {
        Assert.NotNull(Loader.LoadSync("ava_y", ASSET_TYPE.GO, true));

        Loader.LoadAsync("ava_y", Record, ASSET_TYPE.GO, null);

        // No frame has run since LoadAsync, so an answer here proves the callback was called
        // inside it.
        var answer = Assert.Single(_seen);
        Assert.Equal("ava_y", Assert.IsType<GameObject>(answer.Data).Name);
    }

    [Fact]
    public void A_main_bundle_is_read_only_after_its_last_dependency_and_at_once_when_they_are_all_in()
    {
        var async = Loader.mAsyncLoader!;
        Loader.LoadAsync("ava_x", Record, ASSET_TYPE.GO, null);
        // Only the dependencies are being read at first. mMainFileRecord holds how many of them
        // ava_x still waits for, here 2, and the entry is gone once the load is done.
        Assert.Equal(["mesh_a", "mesh_b"], async.mLoadingPool.Keys.Order());
        Assert.Equal(2, async.mMainFileRecord["ava_x"]);

        // StepUntil tests its condition before each frame, so the flag is sampled frame by frame:
        // ava_x may count as loading only when both meshes are in the pool.
        var sawMainBeforeDependencies = false;
        Assert.True(StepUntil(() =>
        {
            var dependenciesIn = Pool.ExistBundle("mesh_a") && Pool.ExistBundle("mesh_b");
            if (async.IsLoading("ava_x") && !dependenciesIn) sawMainBeforeDependencies = true;
            return _seen.Count == 1;
        }));
        Assert.False(sawMainBeforeDependencies);
        Assert.Empty(async.mMainFileRecord);

        // The one dependency, mesh_a, is already in the bundle pool, so ava_y's own bundle starts
        // loading without a wait.
        Loader.LoadAsync("ava_y", Record, ASSET_TYPE.GO, null);
        Assert.True(async.IsLoading("ava_y"));
        Assert.True(StepUntil(() => _seen.Count == 2));
    }

    [Fact]
    public void A_scene_bundle_requested_twice_answers_both_with_the_bundle()
    {
        Loader.LoadAsync("sce_town", Record, ASSET_TYPE.SCENE, null);
        Loader.LoadAsync("sce_town", Record, ASSET_TYPE.SCENE, null);

        Assert.True(StepUntil(() => _seen.Count == 2));
        // A scene has no object to copy, so both requests get the bundle itself, the same one the
        // pool holds.
        var bundle = Assert.IsType<AssetBundle>(_seen[0].Data);
        Assert.Same(bundle, _seen[1].Data);
        Assert.True(bundle.IsSceneBundle);
        Assert.Same(bundle, Pool.GetBundle("sce_town"));
    }

    [Fact]
    public void A_bundle_asked_for_while_it_loads_as_another_requests_dependency_answers_both()
    {
        Loader.LoadAsync("ui_main", Record, ASSET_TYPE.UI, null);
        // ui_base is in flight only as a dependency of ui_main. The next request must join that
        // read and still get an answer of its own.
        Assert.True(Loader.mAsyncLoader!.IsLoading("ui_base"));
        Loader.LoadAsync("ui_base", Record, ASSET_TYPE.UI, null);

        Assert.True(StepUntil(() => _seen.Count == 2));
        // Sorted by name, because the order of arrival is not part of what is checked.
        Assert.Equal(["ui_base", "ui_main"], _seen.Select(s => ((GameObject)s.Data!).Name).Order());
        Settle();
        Assert.Equal(3, Game.Bundles.FilesRead); // manifest, ui_base once, ui_main
    }

    [Fact]
    public void A_request_whose_dependency_is_in_flight_for_another_waits_for_it_so_its_references_resolve()
    {
        Loader.LoadAsync("ava_x", Record, ASSET_TYPE.GO, null);
        Loader.LoadAsync("ava_y", Record, ASSET_TYPE.GO, null);
        // mesh_a is already being read for ava_x, yet ava_y still counts it as 1 to wait for.
        // Treating it as done could let the template be read before its mesh and leave SharedMesh
        // null.
        Assert.Equal(1, Loader.mAsyncLoader!.mMainFileRecord["ava_y"]);

        Assert.True(StepUntil(() => _seen.Count == 2));
        foreach (var (data, _, _) in _seen)
            Assert.All(((GameObject)data!).GetComponentsInChildren<MeshFilter>(), filter => Assert.NotNull(filter.SharedMesh));
    }

    [Theory]
    [InlineData(ASSET_TYPE.TEXTURE, "texture_logo", typeof(Texture2D))]
    [InlineData(ASSET_TYPE.TEXT, "txt_intro", typeof(TextAsset))]
    public void Other_kinds_are_answered_with_the_same_source_object(ASSET_TYPE type, string name, Type expected)
    {
        Loader.LoadAsync(name, Record, type, null);
        Loader.LoadAsync(name, Record, type, null);

        Assert.True(StepUntil(() => _seen.Count == 2));
        Assert.IsType(expected, _seen[0].Data);
        // Unlike GameObjects, textures and texts are not copied per request: both answers are the
        // pool's source object.
        Assert.Same(_seen[0].Data, _seen[1].Data);
        Assert.Same(_seen[0].Data, Pool.GetSourceObj(name));
    }

    [Fact]
    public void A_failed_bundle_load_answers_nothing_and_leaves_the_name_loadable()
    {
        EnableDebugLog();
        // The manifest was read in the base constructor and still lists ava_y, so the load starts
        // and fails only at the file.
        File.Delete(BundleFolder + "ava_y.ab");
        Loader.LoadAsync("ava_y", Record, ASSET_TYPE.GO, null);
        Loader.LoadAsync("ava_y", Record, ASSET_TYPE.GO, null);

        // No answer will come to wait for, so the end of the load is seen by the waiting list
        // running empty.
        Assert.True(StepUntil(() => Loader.mASynWaitingLoadList.Count == 0));
        Settle();
        Assert.Empty(_seen);
        Assert.Contains(LogLines, l => l.Text == "LoadFinish(); ab is null." && l.Kind == LogKind.Warning);
        // One line for each of the two waiting requests, though they shared one load.
        Assert.Equal(2, LogLines.Count(l => l.Text == "ASyncCallBack; load asset fail, obj is null. name: ava_y"));
        // An entry left behind would make ava_y look as if it were still loading when it is asked
        // for again below.
        Assert.Empty(Loader.mAsyncLoader!.mMainFileRecord);
        Assert.Empty(Loader.mAsyncLoader.mLoadingPool);

        BuildBundles(StandardBundles());
        Loader.LoadAsync("ava_y", Record, ASSET_TYPE.GO, null);
        Assert.True(StepUntil(() => _seen.Count == 1));
        Assert.Equal("ava_y", ((GameObject)_seen[0].Data!).Name);
    }

    [Fact]
    public void A_broken_bundle_file_or_a_missing_asset_is_logged_and_not_answered()
    {
        EnableDebugLog();
        File.WriteAllBytes(BundleFolder + "txt_intro.ab", [1, 2, 3, 4, 5, 6, 7, 8, 9]);
        Loader.LoadAsync("txt_intro", Record, ASSET_TYPE.TEXT, null);
        // This bundle is sound but holds a template and no texture, so here the asset is missing,
        // not the bundle. Both cases end in the same log line.
        Loader.LoadAsync("ui_base", Record, ASSET_TYPE.TEXTURE, null);

        Assert.True(StepUntil(() => Loader.mASynWaitingLoadList.Count == 0));
        Settle();
        Assert.Empty(_seen);
        Assert.Contains(LogLines, l => l.Text == "ASyncCallBack; load asset fail, obj is null. name: txt_intro");
        Assert.Contains(LogLines, l => l.Text == "ASyncCallBack; load asset fail, obj is null. name: ui_base");
    }

    [Fact]
    public void A_callback_that_asks_for_the_same_name_again_is_answered_too()
    {
        var again = 0;
        // The inner request is made while the loader is handing out the answer for the same name.
        // It must not be dropped together with the request just finished.
        Loader.LoadAsync("txt_intro", _ => Loader.LoadAsync("txt_intro", _ => again++, ASSET_TYPE.TEXT, null), ASSET_TYPE.TEXT, null);

        Assert.True(StepUntil(() => again == 1));
    }
}
