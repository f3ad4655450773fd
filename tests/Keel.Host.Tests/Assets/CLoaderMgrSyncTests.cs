/*
 * Checks the parts of the loader that answer within the call: reading the manifest, LoadSync,
 * choosing a bundle's path and recycling request records. It also covers the queue of web requests
 * and a synchronous load that meets an asynchronous one, and these two step frames to finish. The
 * base constructor has already read the manifest, so a test that adds a bundle must call
 * LoadMainMinifest again, and FilesRead starts at 1.
 */
using Keel.Engine;
using Keel.Host.Assets;

namespace Keel.Host.Tests.Assets;

public sealed class CLoaderMgrSyncTests : BundleTest
{
    [Fact]
    public void The_manifest_gives_every_bundles_full_dependency_list_with_suffixes()
    {
        // ava_rider names only its direct dependencies. The manifest must add theirs, each before
        // the bundle that needs it: mesh_a and mesh_b before ava_x, ui_base before ui_main.
        BuildBundles([.. StandardBundles(), Template("ava_rider", ["ava_x", "ui_main"])]);
        Loader.LoadMainMinifest();

        Assert.Equal(["mesh_a.ab", "mesh_b.ab", "ava_x.ab", "ui_base.ab", "ui_main.ab"], Loader.GetDependences("ava_rider"));
        // The same list in the same order, with the .ab suffix taken off so that the entries serve
        // as bundle names.
        Assert.Equal(["mesh_a", "mesh_b", "ava_x", "ui_base", "ui_main"], Loader.GetUsableDependences("ava_rider"));
        Assert.Empty(Loader.GetDependences("nothing"));
        Assert.Equal(0, Game.Bundles.LoadedCount); // the manifest bundle is unloaded once read
    }

    [Fact]
    public void A_missing_manifest_bundle_is_logged()
    {
        EnableDebugLog();
        File.Delete(BundleFolder + Keel.Host.Session.GlobalPath.GetPlantformName);
        // Cleared by hand, since the base constructor filled it; otherwise the last check could
        // not tell a failed read from the old manifest.
        Loader.mMainManifest = null;

        Loader.LoadMainMinifest();

        Assert.Contains(LogLines, l => l.Text == "main manifest asset bundle is null." && l.Kind == LogKind.Error);
        Assert.Null(Loader.mMainManifest);
    }

    [Fact]
    public void LoadSync_with_cache_makes_a_source_object_and_pool_instances_with_dependencies_first()
    {
        var first = Assert.IsType<GameObject>(Loader.LoadSync("ava_x", ASSET_TYPE.GO, true));
        var second = Assert.IsType<GameObject>(Loader.LoadSync("ava_x", ASSET_TYPE.GO, true));

        Assert.NotSame(first, second);
        Assert.Equal(("ava_x", "ava_x"), (first.Name, second.Name));
        Assert.True(Pool.ExistBundle("mesh_a") && Pool.ExistBundle("mesh_b") && Pool.ExistBundle("ava_x"));
        Assert.IsType<GameObject>(Pool.GetSourceObj("ava_x"));
        Assert.All(first.GetComponentsInChildren<MeshFilter>(), f => Assert.NotNull(f.SharedMesh));
        // The four are the manifest, mesh_a, mesh_b and ava_x; the second LoadSync reads no file.
        Assert.Equal(4, Game.Bundles.FilesRead);
    }

    [Fact]
    public void LoadSync_without_cache_makes_a_new_instance_and_leaves_the_source_objects_alone()
    {
        var first = Assert.IsType<GameObject>(Loader.LoadSync("ava_y", ASSET_TYPE.GO, false));
        var second = Assert.IsType<GameObject>(Loader.LoadSync("ava_y", ASSET_TYPE.GO, false));

        Assert.NotSame(first, second);
        Assert.Equal("ava_y", first.Name);
        Assert.Null(Pool.GetSourceObj("ava_y"));
        Assert.Empty(Pool.mSourceObjPool);
        // The caller gets a copy, not the template that was read from the bundle.
        Assert.False(first.IsTemplate);
    }

    [Theory]
    [InlineData(ASSET_TYPE.SCENE, "sce_town", typeof(AssetBundle))]
    [InlineData(ASSET_TYPE.TEXTURE, "texture_logo", typeof(Texture2D))]
    [InlineData(ASSET_TYPE.TEXT, "txt_intro", typeof(TextAsset))]
    public void LoadSync_delivers_each_kind(ASSET_TYPE type, string name, Type expected)
    {
        Assert.IsType(expected, Loader.LoadSync(name, type, true));
        // A scene is answered with its bundle and leaves no source object; the other kinds do
        // leave one.
        Assert.Equal(type != ASSET_TYPE.SCENE, Pool.GetSourceObj(name) is not null);
    }

    [Fact]
    public void LoadSync_of_a_missing_bundle_or_asset_gives_none_without_a_log_line()
    {
        EnableDebugLog();
        // Lines logged during set-up are skipped, so only the two loads below are judged.
        var before = LogLines.Count;
        Assert.Null(Loader.LoadSync("nothing_here", ASSET_TYPE.GO, true));
        // The bundle exists, but it holds a text and no GameObject.
        Assert.Null(Loader.LoadSync("txt_intro", ASSET_TYPE.GO, true));
        Assert.DoesNotContain(LogLines.Skip(before), l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void A_synchronous_load_skips_a_dependency_the_asynchronous_loader_is_reading_and_both_finish()
    {
        var answered = 0;
        Loader.LoadAsync("ava_y", _ => answered++, ASSET_TYPE.GO, null);
        Assert.True(Loader.mAsyncLoader!.IsLoading("mesh_a"));

        // No frame has run, so mesh_a still counts as loading. The call returns an object without
        // waiting for that read, and the earlier request must still be answered once.
        Assert.NotNull(Loader.LoadSync("ava_y", ASSET_TYPE.GO, true));

        Assert.True(StepUntil(() => answered == 1));
        Assert.Empty(Loader.mAsyncLoader.mLoadingPool);
    }

    [Fact]
    public void ParsePath_prefers_the_downloaded_bundle_and_logs_an_empty_name()
    {
        EnableDebugLog();
        Assert.Equal(BundleFolder + "ava_x.ab", Loader.ParsePath("ava_x", true));
        var downloaded = Keel.Host.Session.GlobalPath.PATH_ASSET + "ava_x.ab";
        // The content is no real bundle: ParsePath goes by the file being there and does not open
        // it.
        WriteFile(downloaded, "x");
        Assert.Equal(downloaded, Loader.ParsePath("ava_x", true));

        Loader.ParsePath("", true);
        Assert.Contains(LogLines, l => l.Text == "CResourceManager.parseName(); param is Invalid");
        Assert.Equal("", Loader.mAsyncLoader!.GetPath(""));
        Assert.Contains(LogLines, l => l.Text == "CAsyncLoader.GetPath(); param is invalid.");
    }

    [Fact]
    public void Request_records_are_recycled_front_first_and_trimmed_from_the_front()
    {
        EnableDebugLog();
        var records = Enumerable.Range(0, 4).Select(_ => new CLoaderInfo { name = "x" }).ToList();
        foreach (var record in records) Loader.RecycleAssetInfo(record);
        Assert.All(records, r => Assert.Null(r.name));
        // Records leave from the front: taking the first leaves 1, 2 and 3 in the list.
        Assert.Same(records[0], Loader.GetFreeAssetInfo());

        // The argument is how many to keep. Records 1 and 2 are dropped from the front and 3
        // remains.
        Loader.ClearFreeAssetInfo(1);
        Assert.Same(records[3], Assert.Single(Loader.mFreeAssetInfoList));
        Loader.RecycleAssetInfo(null);
        Assert.Contains(LogLines, l => l.Text == "Can not recycle the CAssetInfo. Because it is null.");
    }

    [Fact]
    public void The_web_queue_runs_one_request_at_a_time_in_order_and_reports_failures_too()
    {
        var file = Path.Combine(Root, "hello.txt");
        WriteFile(file, "hi");
        var answers = new List<string>();
        Loader.LoadAsynReturnWWW("file://" + file, e => answers.Add(((CWWWRequest)e!).text));
        // The failing request sits between two good ones, to show that an error is answered in its
        // turn and does not stop the queue.
        Loader.LoadAsynReturnWWW("file://" + file + ".missing", e => answers.Add("error:" + (((CWWWRequest)e!).error.Length > 0)));
        Loader.LoadAsynReturnWWW("file://" + file, e => answers.Add(((CWWWRequest)e!).text));

        Assert.True(StepUntil(() => answers.Count == 3 && !Loader.m_isLoadingWWW));
        Assert.Equal(["hi", "error:True", "hi"], answers);
    }
}
