/*
 * Takes a sample character through the whole asset path: the constructor packs the content folder
 * into bundles and starts a loader on them, and the test creates the player, fills its part slots
 * and plays an action. Bundles and parts arrive over several frames, so StepUntil keeps stepping
 * the game until the expected state is there.
 */
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;
using Keel.Host.Session;
using Keel.Pack.Bundles;

namespace Keel.Host.Tests.Characters;

/// <summary>The sample characters as the game gets them: packed from content/, loaded through the bundle loader, dressed part by part.</summary>
public sealed class CharacterBundleTests : CharacterTest
{
    private readonly CLoaderMgr _loader;

    public CharacterBundleTests()
    {
        CPlatformDepend.ClearData();
        var content = RepositoryFiles.Path("content", "assets");
        // The bundles have to be built before the loader reads its main manifest below.
        BundleBuilder.Build(BundleContent.ReadFolder(content), GlobalPath.PATH_STREAM_ASSET, GlobalPath.GetPlantformName);
        _loader = new GameObject("loader").AddComponent<CLoaderMgr>();
        _loader.LoadMainMinifest();
    }

    private bool StepUntil(Func<bool> done)
    {
        // The limit is in real time and not in frames, and the short sleep gives loading time to
        // proceed between steps.
        var deadline = DateTime.UtcNow + Keel.Host.Tests.Net.MonitorHarness.Patience;
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            Game.Step(Frame);
        }
        // The condition is asked once more, so a state reached in the last step before the
        // deadline still counts.
        return done();
    }

    [Fact]
    public void The_player_loads_from_its_bundle_and_is_dressed_from_part_bundles_into_one_renderer()
    {
        Manager.CreateMyself(new CAvatarInitData { uid = 77, assetName = "ava_hero", posX = 2, posZ = 3, isInitCapsule = 1 });
        // Nothing is pooled here, so even the player has to wait for its bundle and is registered
        // some frames after the request.
        Assert.True(StepUntil(() => Manager.ExistCAvatar(77)));
        var hero = Manager.GetCAvatar(77)!;
        Assert.Equal(["loaded:77"], Calls());
        Assert.Equal(Layers.NameToLayer("Avatar"), hero.GameObject.Layer);
        Assert.IsType<CharacterController>(hero.m_capsuleController);
        Assert.True(hero.GameObject.GetComponentsInChildren<Transform>().Count >= 16);
        Assert.Equal(["idle", "run", "attack", "skill", "hit", "die", "jump"], hero.animationMotion.listAnimation.ConvertAll(u => u.m_strName));
        Assert.Equal("FIGHT_SHOW_EFFECT", hero.GetAnimationUnit("attack")!.m_listClipEvent[0].m_strEventID);
        Assert.Same(hero.Transform.FindDeep("Head"), hero.headTransform);

        hero.InitPartAssembleScript();
        foreach (var slot in new[] { "body", "head", "legs", "weapon", "wing" })
        {
            var data = new CAvatarPartData { avatarID = 77 };
            // Body, head and legs use the slot name with 01 added, while weapon and wing name
            // their assets themselves. The avatarID set above tells the manager which character to
            // dress.
            data.SetData(slot, slot switch { "weapon" => "sword01", "wing" => "wing01", _ => slot + "01" }, "hero");
            Manager.SetElementData(data);
        }
        // Parts may arrive one by one, so the wait is for five submeshes, one for each slot.
        Assert.True(StepUntil(() => hero.m_smr?.SharedMesh?.SubMeshCount == 5));
        Assert.Equal(5, hero.m_smr!.SharedMaterials.Length);
        Assert.Contains(hero.m_smr.SharedMaterials, m => m!.Name == "weapon_sword");
        // The root takes the place of a bone that can't be found, so its absence from the list
        // shows that each bone of the parts matched a transform.
        Assert.All(hero.m_smr.Bones, b => Assert.NotSame(hero.Transform, b));

        hero.animationMotion.Play("attack", null, 1f);
        Game.Step(Frame);
        Assert.True(hero.m_animation!.IsClipPlaying("attack"));
    }
}
