/*
 * Exercises the registry of live characters: lookup by uid, queued creation, removal and movement
 * orders, culling of static characters and distance queries. Calls such as CreateAvatar and
 * MoveAvatar fill lists, and the tests run OnUpdate and OnLateUpdate by hand to see how much of a
 * list one pass works off. Created characters come from CAssetPool, which Pooled stocks
 * beforehand, and removed ones go back to it. Queued creations stay untouched until SetMyself has
 * named the player.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Characters;
using Keel.Host.Session;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.Tests.Characters;

public sealed class CAvatarManagerTests : CharacterTest
{
    /// <summary>An idle instance of the asset in the pool, as a recycled character leaves it.</summary>
    private CAvatar Pooled(string asset = "ava_test")
    {
        // Recycled under the key that Request uses as its default assetName, so a later request
        // can be met from the pool.
        var avatar = Character(asset);
        CAssetPool.GetInstance().RecycleGO(asset, avatar);
        return avatar;
    }

    private static CAvatarInitData Request(ulong uid, string asset = "ava_test", int kind = 0) =>
        new() { uid = uid, assetName = asset, avaType = kind, posX = 3, posZ = 4 };

    [Fact]
    public void A_second_avatar_under_a_registered_uid_goes_back_to_the_pool_and_the_first_stays()
    {
        var first = Character();
        var second = Character();
        Manager.RegisterAvatar(7, first);
        Manager.RegisterAvatar(7, second);

        Assert.Same(first, Manager.GetCAvatar(7));
        Assert.Equal(7ul, first.avatarUid);
        // Registering writes the uid to the avatar and to its mover, and the two have to agree.
        Assert.Equal(7ul, first.moveMotion.uid);
        Assert.False(second.Enabled);
        Assert.Same(CAssetPool.GetInstance().mPoolTrans, second.Transform.Parent);
        Assert.True(Manager.ExistCAvatar(7));
        // Uid 0 is refused, so it can't stand for a registered avatar.
        Manager.RegisterAvatar(0, Character());
        Assert.False(Manager.ExistCAvatar(0));
    }

    [Fact]
    public void Creations_wait_for_the_player_then_start_one_per_update_pass_from_the_pool()
    {
        for (var i = 0; i < 3; i++) Pooled();
        for (ulong uid = 1; uid <= 3; uid++) Manager.CreateAvatar(Request(uid, kind: 2));
        Manager.OnUpdate();
        Manager.OnLateUpdate();
        Assert.Equal(3, Manager.m_listCreate.Count);

        Manager.SetMyself(Character("me"));
        // OnUpdate and OnLateUpdate each start one creation, so a whole frame takes the queue from
        // 3 to 2 to 1.
        Manager.OnUpdate();
        Assert.Equal(2, Manager.m_listCreate.Count);
        Manager.OnLateUpdate();
        Assert.Single(Manager.m_listCreate);
        Assert.Equal(["create:1:ava_test", "create:2:ava_test"], Calls());

        var made = Manager.GetCAvatar(1)!;
        Assert.True(made.Enabled);
        Assert.Equal(new Vector3(3, -1, 4), made.Transform.Position);
        Assert.Equal(2, made.m_type);
        // A monster fades in: the first of its 40 steps is applied at once.
        Assert.Equal(0.025f, made.m_alhpaCurr, 4);
        Assert.Equal(39, made.m_alhpaTime);
    }

    [Fact]
    public void CreateMyself_loads_at_once_and_a_request_for_the_UI_is_not_registered()
    {
        Pooled();
        Pooled();
        // Neither pass is run and no player is set here: the avatar is made and registered inside
        // the call. The second pooled instance is for the UI request, which also leaves no create
        // call behind.
        Manager.CreateMyself(Request(5));
        Assert.True(Manager.ExistCAvatar(5));
        Manager.CreateMyself(new CAvatarInitData { uid = 6, assetName = "ava_test", isUI = true });
        Assert.False(Manager.ExistCAvatar(6));
        Assert.Equal(["create:5:ava_test"], Calls());
    }

    [Fact]
    public void Removal_cancels_the_first_queued_creation_or_recycles_two_avatars_a_frame()
    {
        Manager.CreateAvatar(Request(9));
        Manager.CreateAvatar(Request(9));
        // One removal takes one request off the queue, so the second request for uid 9 still
        // waits.
        Manager.RemoveAvatar(9);
        Assert.Single(Manager.m_listCreate);

        var me = Character("me");
        Manager.RegisterAvatar(1, me);
        Manager.SetMyself(me);
        var others = new List<CAvatar>();
        for (ulong uid = 10; uid < 15; uid++)
        {
            var avatar = Character(kind: 2);
            // The death dissolve is started on each monster so that the checks on the parked ones
            // can show that recycling resets it.
            avatar.OpenMonsterDieEffect();
            Manager.RegisterAvatar(uid, avatar);
            others.Add(avatar);
        }
        // With false the player's avatar stays registered and the other five move to the removal
        // list, to be recycled by later passes. The creation still queued for uid 9 is dropped as
        // well.
        Manager.ClearAvatars(false);
        Assert.Empty(Manager.m_listCreate);
        Assert.Equal([1ul], Manager.m_dicAvatar.Keys);
        Assert.Equal(5, Manager.m_listRemove.Count);

        // One frame of both passes recycles two avatars, which leaves 3 of the 5.
        Manager.OnUpdate();
        Manager.OnLateUpdate();
        Assert.Equal(3, Manager.m_listRemove.Count);
        var parked = others.FindAll(a => a.Transform.Parent == CAssetPool.GetInstance().mPoolTrans);
        Assert.Equal(2, parked.Count);
        Assert.All(parked, a => Assert.Equal(0f, a.m_tarCutOffValue));
        Assert.All(parked, a => Assert.Equal("idle", a.GetCurAnimationName()));

        // With true the removal list is emptied within the call, without waiting for a pass.
        Manager.ClearAvatars(true);
        Assert.Empty(Manager.m_listRemove);
    }

    [Fact]
    public void Movement_orders_reach_the_movers_in_the_next_frame_and_their_records_are_reused()
    {
        Floor();
        var me = Character("me");
        Manager.RegisterAvatar(1, me);
        Manager.SetMyself(me);
        Manager.MoveAvatar(1, 5, 0, "run");
        // Uid 99 is not registered, so no order is queued for it and the list holds just the one
        // for uid 1.
        Manager.MoveAvatar(99, 5, 0, "run");
        var order = Assert.Single(Manager.m_listMove);
        // The character stands at height 0, so the target takes the ground's height.
        Assert.Equal(new Vector3(5, 0, 0), order.pos);

        Manager.OnUpdate();
        Assert.Empty(Manager.m_listMove);
        Assert.Equal(CAvatarMove.State.Run, me.moveMotion.CurrentState);
        // The record handed out before comes back for the new order, so nothing may hold on to an
        // order after the pass that delivered it.
        Manager.MoveAvatar(1, 6, 0, "run");
        Assert.Same(order, Manager.m_listMove[0]);
    }

    [Fact]
    public void Static_avatars_are_culled_five_a_frame_round_robin_by_range_and_view()
    {
        var cameraObject = new GameObject("cull camera") { Tag = EngineCamera.MainCameraTag };
        cameraObject.AddComponent<EngineCamera>();
        // The test's own camera gives up its main tag so that the culling camera made above is the
        // one found as the main camera.
        CameraObject.Tag = "Untagged";
        var control = cameraObject.AddComponent<CCameraControl>();
        control.IsFollow = true;
        control.ActiveDistance = 20f;
        cameraObject.Transform.Position = new Vector3(0, 5, -10);
        var me = Character("me");
        Manager.RegisterAvatar(1, me);
        Manager.SetMyself(me);
        var shown = new List<ulong>();
        var hidden = new List<ulong>();
        CharacterLinks.Current.AddHeadUI = shown.Add;
        CharacterLinks.Current.DelHeadUI = hidden.Add;
        // Uids 100-105 stand in front of the camera; 106 is out of range.
        for (ulong uid = 100; uid <= 106; uid++)
        {
            var avatar = Character();
            avatar.Transform.Position = uid == 106 ? new Vector3(0, 0, 60) : new Vector3(0, 0, 2);
            Manager.RegisterAvatar(uid, avatar);
            Manager.CreateStaticAvatar(uid);
        }

        // The first pass looks at 100 to 104. The second goes on with 105 and 106 and wraps to the
        // start of the list, so the index ends at 2. Avatar 106 stands 60 units away against an
        // active distance of 20, so it is disabled and its head UI is taken down.
        Manager.OnLateUpdate();
        Assert.Equal([100ul, 101, 102, 103, 104], shown);
        Manager.OnLateUpdate();
        Assert.Equal([106ul], hidden);
        Assert.False(Manager.GetCAvatar(106)!.Enabled);
        Assert.False(Manager.GetCAvatar(106)!.mIsVisible);
        Assert.Equal(2, Manager.m_checkIndex);

        // With IsFollow off, the distance no longer keeps 106 hidden. Seven avatars at five a pass
        // need two passes before each is certain to have had its turn.
        control.IsFollow = false;
        Manager.OnLateUpdate();
        Manager.OnLateUpdate();
        Assert.True(Manager.GetCAvatar(106)!.Enabled);
    }

    [Fact]
    public void Distances_are_horizontal_and_unknown_uids_answer_minus_one()
    {
        var me = Character("me");
        var other = Character();
        // The offsets 3 and 4 give the distance 5. Counting the height of 7 as well would give
        // about 8.6.
        other.Transform.Position = new Vector3(3, 7, 4);
        Manager.RegisterAvatar(1, me);
        Manager.RegisterAvatar(2, other);
        Manager.SetMyself(me);
        Assert.Equal(5f, Manager.GetDistance3(1, 2), 4);
        Assert.Equal(5f, Manager.GetDistance3Self(2), 4);
        Assert.Equal(-1f, Manager.GetDistance3(1, 3));
        // Uid 42 is registered nowhere, yet a clone comes back, placed at the origin and with an
        // animation motion of its own.
        var clone = Manager.GetAvatarClone(42)!;
        Assert.Equal(Vector3.Zero, clone.Transform.Position);
        Assert.NotSame(me.animationMotion, clone.GetComponent<CAvatar>()!.animationMotion);
    }

    [Fact]
    public void Two_clients_in_one_process_keep_separate_character_registries()
    {
        var mine = Manager;
        mine.RegisterAvatar(1, Character());
        Exception? failure = null;
        // The second client lives on its own thread with its own Engine and HostSession, and there
        // GetInstance must answer with a different manager.
        var otherClient = new Thread(() =>
        {
            try
            {
                _ = new Keel.Engine.Engine();
                _ = new HostSession();
                var theirs = CAvatarManager.GetInstance();
                theirs.RegisterAvatar(2, Character());
                if (ReferenceEquals(mine, theirs) || theirs.ExistCAvatar(1) || !theirs.ExistCAvatar(2)) throw new InvalidOperationException("registries are shared");
            }
            catch (Exception e)
            {
                // An exception that escapes a thread ends the whole process, so it is kept here
                // and checked on the test's thread after Join.
                failure = e;
            }
        });
        otherClient.Start();
        otherClient.Join();
        Assert.Null(failure);
        Assert.Same(mine, CAvatarManager.GetInstance());
        Assert.Equal([1ul], mine.m_dicAvatar.Keys);
    }
}
