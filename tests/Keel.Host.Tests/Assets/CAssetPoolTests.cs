/*
 * Checks the asset pool by what it hands out and what it keeps: instances made from a source
 * object, idle instances parked for reuse, keep-alive objects and loaded bundles. A test fills the
 * pool through the loader, mostly with LoadSync, then calls the pool directly and reads its public
 * collections. Pool and loader are reached through static fields, which the base class resets
 * around every test, so the order of the tests does not matter.
 */
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;

namespace Keel.Host.Tests.Assets;

public sealed class CAssetPoolTests : BundleTest
{
    /// <summary>
    /// RecycleGO takes the avatar component, not the object. An avatar already present is reused,
    /// so recycling an object twice does not give it a second one.
    /// </summary>
    private static CAvatar Avatar(GameObject go) => go.GetComponent<CAvatar>() ?? go.AddComponent<CAvatar>();

    [Fact]
    public void Recycled_instances_come_back_oldest_first_then_new_ones_from_the_source()
    {
        // Caching leaves a source object in the pool for GetGO to copy. The instance returned here
        // is never recycled, so it cannot turn up among the idle ones.
        Loader.LoadSync("ava_y", ASSET_TYPE.GO, true);
        var made = Enumerable.Range(0, 3).Select(_ => Pool.GetGO("ava_y")!).ToList();
        foreach (var go in made) Pool.RecycleGO("ava_y", Avatar(go));
        Assert.All(made, go => Assert.Same(Pool.mPoolTrans, go.Transform.Parent));
        // A parked instance sits at -100 on all three axes under the pool's own transform.
        Assert.Equal(new System.Numerics.Vector3(-100f), made[0].Transform.LocalPosition);

        // The list is filled from left to right, so equality proves the order: first recycled,
        // first handed out.
        Assert.Equal(made, [Pool.GetGO("ava_y")!, Pool.GetGO("ava_y")!, Pool.GetGO("ava_y")!]);
        // The entry goes with its last idle instance, so the fourth call has to copy the source.
        Assert.False(Pool.mGOPool.ContainsKey("ava_y"));
        var fourth = Pool.GetGO("ava_y")!;
        Assert.DoesNotContain(fourth, made);
        Assert.Equal("ava_y", fourth.Name);
    }

    [Fact]
    public void A_keep_alive_object_drops_the_idle_list_and_answers_when_nothing_else_does()
    {
        Loader.LoadSync("ava_y", ASSET_TYPE.GO, true);
        var idle = Pool.GetGO("ava_y")!;
        Pool.RecycleGO("ava_y", Avatar(idle));
        var keep = new GameObject("kept");

        Pool.CacheDontDestroyObj("ava_y", keep);
        // The first keep-alive object for a name wins; this second one must not replace it.
        Pool.CacheDontDestroyObj("ava_y", new GameObject("ignored"));

        // The idle list was dropped, not destroyed: GetGO makes a new instance while the old one
        // stays alive.
        Assert.NotSame(idle, Pool.GetGO("ava_y"));
        Assert.True(idle.IsAlive);
        // With source and idle instances gone, only the keep-alive object can answer. It is found
        // by name alone, so even a request for TEXT gets it.
        Pool.ClearSourceObj();
        Pool.ClearAllGO();
        Assert.Same(keep, Pool.GetObj("ava_y", ASSET_TYPE.GO));
        Assert.Same(keep, Pool.GetObj("ava_y", ASSET_TYPE.TEXT));
        Pool.RemoveDontDestroyObj("ava_y");
        Assert.Null(Pool.GetObj("ava_y", ASSET_TYPE.GO));
        Assert.Null(Pool.GetDontDestroyObj(""));
    }

    [Fact]
    public void ClearSourceObj_destroys_the_sources_at_once_and_a_later_load_reads_the_template_again()
    {
        var instance = (GameObject)Loader.LoadSync("ava_y", ASSET_TYPE.GO, true)!;
        var source = (GameObject)Pool.GetSourceObj("ava_y")!;

        Pool.ClearSourceObj();

        Assert.False(source.IsAlive);
        Assert.Null(Pool.GetSourceObj("ava_y"));
        Assert.True(instance.IsAlive);
        // A load that reused the destroyed source would fail here: the new instance must be alive
        // and the pool must hold another source.
        var again = Assert.IsType<GameObject>(Loader.LoadSync("ava_y", ASSET_TYPE.GO, true));
        Assert.True(again.IsAlive);
        Assert.NotSame(source, Pool.GetSourceObj("ava_y"));
    }

    [Fact]
    public void GetGO_of_a_texture_source_gives_none_and_ClearGO_destroys_the_idle_instances()
    {
        Loader.LoadSync("texture_logo", ASSET_TYPE.TEXTURE, true);
        // The texture is in the source pool, but it is no GameObject to copy, so the answer is
        // null.
        Assert.Null(Pool.GetGO("texture_logo"));

        Loader.LoadSync("ava_y", ASSET_TYPE.GO, true);
        var idle = Pool.GetGO("ava_y")!;
        Pool.RecycleGO("ava_y", Avatar(idle));
        Pool.ClearGO("ava_y", isContainSourse: true, isDetroy: false);
        Assert.False(idle.IsAlive);
        Assert.Null(Pool.GetSourceObj("ava_y"));
    }

    [Fact]
    public void Unloading_bundles_keeps_what_was_taken_and_empties_the_bundle_pool()
    {
        var instance = (GameObject)Loader.LoadSync("ava_x", ASSET_TYPE.GO, true)!;

        // With pDependences set, mesh_a and mesh_b are unloaded along with ava_x. The source
        // object stays, so GetGO below still gives an instance with its mesh.
        Pool.ClearBundleByName("ava_x", pDependences: true, ASSET_TYPE.GO);

        Assert.Empty(Pool.mBundlePool);
        Assert.Equal(0, Game.Bundles.LoadedCount);
        Assert.True(instance.IsAlive);
        Assert.NotNull(Pool.GetGO("ava_x")!.GetComponentInChildren<MeshFilter>()!.SharedMesh);

        Loader.LoadSync("ui_main", ASSET_TYPE.UI, true);
        // Without pDependences only ui_main goes, and ui_base waits for ClearBundlePool.
        Pool.ClearBundleByName("ui_main", pDependences: false, ASSET_TYPE.UI);
        Assert.Equal(["ui_base"], Pool.mBundlePool.Keys);
        Pool.ClearBundlePool();
        Assert.Equal(0, Game.Bundles.LoadedCount);
    }

    [Fact]
    public void Caching_with_an_empty_name_or_no_object_is_refused_with_a_log_line()
    {
        EnableDebugLog();
        Pool.CacheBundle("", null);
        Pool.CacheSourceObj("x", null);

        Assert.Contains(LogLines, l => l.Text == "cache bundle fail. aName:  is exist(ab) : False");
        Assert.Contains(LogLines, l => l.Text == "cache source obj fail. aName: x is exist(obj) : False");
        Assert.Empty(Pool.mSourceObjPool);
        Assert.False(Pool.ExistBundle(""));
    }

    [Fact]
    public void RemoveInstance_forgets_everything_and_the_next_instance_starts_empty()
    {
        Loader.LoadSync("ava_y", ASSET_TYPE.GO, true);
        var parked = Pool.GetGO("ava_y")!;
        Pool.RecycleGO("ava_y", Avatar(parked));
        // Taken before RemoveInstance, because a later GetInstance makes a new pool with no link
        // to this object.
        var poolObject = Pool.mPoolGo!;
        CAssetPool.RemoveInstance();

        Assert.Null(CAssetPool.mInstance);
        Assert.False(parked.IsAlive);
        Assert.False(poolObject.IsAlive);
        Assert.Equal(0, Game.Bundles.LoadedCount);
        Assert.Empty(CAssetPool.GetInstance().mSourceObjPool);
    }
}
