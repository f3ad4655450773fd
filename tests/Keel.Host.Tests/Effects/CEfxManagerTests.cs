/*
 * Runs the effect manager through fetching, playing, stepping and recycling, and checks its lists
 * and counters after each move. Most tests call Show, which fetches an instance, lets the test
 * fill its order and then plays it; the order has to be filled between those two calls. Time moves
 * only through Step, a quarter second per frame, so spans can be counted in frames. The two assets
 * offered in the constructor last two seconds, or eight frames, unless an order says otherwise.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Effects;

namespace Keel.Host.Tests.Effects;

public sealed class CEfxManagerTests : EffectTest
{
    public CEfxManagerTests()
    {
        Offer(Asset("efx_a"));
        Offer(Asset("efx_b"));
    }

    [Fact]
    public void The_pool_hands_out_the_most_recently_returned_instance_first_and_passes_over_destroyed_ones()
    {
        var first = Show("efx_a")!;
        var second = Show("efx_a")!;
        var third = Show("efx_a")!;
        Assert.Equal(3, new HashSet<CEController>([first, second, third]).Count);
        // Returned in the order first, third, second, so the pool should give back second, then
        // third, with first left at the bottom.
        first.Recycle();
        third.Recycle();
        second.Recycle();
        Assert.Equal(CEfxManager.PoolName, first.Transform.Parent!.Name);
        Assert.True(first.isRecycle && !first.Enabled);
        // Parked, not deactivated.
        Assert.True(first.GameObject.ActiveInHierarchy);

        Assert.Same(second, Show("efx_a"));
        Assert.Same(third, Show("efx_a"));
        // Here first is the only instance still in the pool. Putting third back on top of it means
        // the next fetch finds a live instance before the destroyed one.
        Keel.Engine.EngineObject.DestroyImmediate(first.GameObject);
        third.Recycle();
        Assert.Same(third, Show("efx_a"));
        // With the pool holding only a destroyed instance, a fresh one is made.
        var fresh = Show("efx_a", force: true)!;
        Assert.NotSame(first, fresh);
        Assert.True(fresh.IsAlive);
    }

    [Fact]
    public void The_show_limit_and_the_per_name_limit_refuse_unforced_effects()
    {
        // Lifts the per-name limit out of the way. Five of each name are shown below, so with the
        // default of three the per-name limit would refuse before the total of ten was reached.
        Manager.m_SMaxCount = 100;
        var shown = new List<CEController>();
        for (var i = 0; i < 10; i++) shown.Add(Show(i % 2 == 0 ? "efx_a" : "efx_b")!);
        Assert.Equal(10, Manager.m_curShowCount);
        Assert.Null(Manager.GetEffect("efx_a", Vector3.Zero, false));
        // Force gets an eleventh effect playing, yet the count stays at ten instead of rising to
        // eleven.
        var forced = Show("efx_a", force: true)!;
        Assert.True(forced.IsPlay);
        Assert.Equal(10, Manager.m_curShowCount);

        // Fetched below the limit but played above it: back to the pool at once, never started.
        shown[0].Recycle();
        // Fetching does not take up a place. The recycle leaves nine shown, late is fetched, the
        // next Show makes ten, and Play then has no room for late.
        var late = Manager.GetEffect("efx_b", Vector3.Zero, false)!;
        Show("efx_a");
        Manager.Play(late);
        Assert.True(late.isRecycle);
        Assert.False(late.IsPlay);
        Assert.Equal(10, Manager.m_curShowCount);
    }

    [Fact]
    public void A_name_counts_fresh_instances_not_pooled_ones_and_every_recycle_lowers_it()
    {
        var a = Show("efx_a")!;
        var b = Show("efx_a")!;
        var c = Show("efx_a")!;
        Assert.Equal(3, Manager.m_singleCount["efx_a"]);
        Assert.Null(Manager.GetEffect("efx_a", Vector3.Zero, false));
        // The count falls from three to two here. Showing the pooled instance again leaves it at
        // two, because only a newly made instance raises it.
        a.Recycle();
        Assert.Equal(2, Manager.m_singleCount["efx_a"]);
        Assert.Same(a, Show("efx_a"));
        Assert.Equal(2, Manager.m_singleCount["efx_a"]);
        // Three shown but the count says two: the name is refused only once it reaches three again.
        b.Recycle();
        c.Recycle();
        // Two recycles take the count from two to zero while a is still on show, so this number
        // can be lower than the number of instances in use.
        Assert.Equal(0, Manager.m_singleCount["efx_a"]);
        // Force overrides the limits but cannot supply an asset that was never offered.
        Assert.Null(Manager.GetEffect("efx_missing", Vector3.Zero, true));
    }

    /// <summary>
    /// With frames of 0.25 s, a delay of 0.5 starts in the second step. A delay of -1 has already
    /// run out but still waits for the first step, since only exactly zero starts inside Play.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 2)]
    [InlineData(-1f, 1)]
    public void A_delay_of_exactly_zero_starts_inside_Play_any_other_in_a_later_update(float delay, int framesToStart)
    {
        var called = 0;
        var effect = Show("efx_a", order: o =>
        {
            o.delay = delay;
            o.callback = _ => called++;
        })!;
        Assert.Equal(framesToStart == 0, effect.IsPlay);
        for (var frame = 1; frame <= framesToStart; frame++)
        {
            Assert.False(effect.IsPlay, $"started before frame {frame}");
            Step();
        }
        Assert.True(effect.IsPlay);
        Assert.Equal(new Vector3(1f, 2f, 3f), effect.Transform.Position);
        Assert.True(effect.m_particles[0].IsPlaying);
        // A delayed effect's callback is dropped when it starts; one started at once keeps it.
        Step(10);
        Assert.True(effect.isRecycle);
        Assert.Equal(delay == 0f ? 1 : 0, called);
    }

    [Fact]
    public void The_manager_steps_only_while_something_is_delayed_or_queued()
    {
        Show("efx_a");
        Assert.False(Manager.Enabled);
        Show("efx_a", order: o => o.delay = 0.25f);
        Assert.True(Manager.Enabled);
        // The first step uses up the 0.25 s delay. Both effects are still playing after 0.75 s, so
        // a playing effect alone does not keep the manager enabled.
        Step(3);
        Assert.False(Manager.Enabled);
    }

    [Fact]
    public void Lookup_by_key_finds_the_first_registered_and_recycling_either_drops_the_key()
    {
        var first = Show("efx_a", order: o => o.key = "boss")!;
        var second = Show("efx_b", order: o => o.key = "boss")!;
        Assert.Same(first, Manager.GetEffectByKey("boss"));
        Assert.Equal("boss", first.Key);
        // The lookup returned first, but recycling second removes the shared key, and first can no
        // longer be found by it although it is still shown.
        second.Recycle();
        Assert.Null(Manager.GetEffectByKey("boss"));
        Assert.Null(Manager.GetEffectByKey("nobody"));
    }

    [Fact]
    public void The_lifetime_ends_with_the_callback_and_recycling_and_an_order_duration_stays_on_the_instance()
    {
        object? heard = null;
        var effect = Show("efx_a", order: o =>
        {
            o.duration = 1f;
            o.param = "mine";
            o.callback = p => heard = p;
        })!;
        // Four steps reach exactly 1 s and the effect still plays; it ends in the fifth step, once
        // the time has gone past its duration.
        Step(4);
        Assert.Null(heard);
        Assert.True(effect.IsPlay);
        Step();
        Assert.Equal("mine", heard);
        Assert.True(effect.isRecycle);
        Assert.False(effect.m_renderers[0].Enabled);
        Assert.Equal(0, effect.m_particles[0].ParticleCount);

        // The same instance again: its lifetime is still the order's, and param survived the reset.
        heard = null;
        var again = Show("efx_a", order: o => o.callback = p => heard = p)!;
        Assert.Same(effect, again);
        Assert.Equal(1f, again.duration);
        // Five steps are 1.25 s, which would be too short if the asset's own two seconds had been
        // restored.
        Step(5);
        Assert.Equal("mine", heard);
    }

    [Fact]
    public void A_looping_effect_never_ends_by_itself()
    {
        var called = false;
        var effect = Show("efx_a", order: o => o.callback = _ => called = true)!;
        effect.IsLoop = true;
        // Forty steps are ten seconds, five times the asset's duration.
        Step(40);
        Assert.True(effect.IsPlay);
        Assert.False(called);
    }

    [Fact]
    public void Stopping_or_hiding_a_poolable_effect_recycles_it_at_the_next_update_one_never_pooled_stays_stopped()
    {
        var stopped = Show("efx_a")!;
        var hidden = Show("efx_a")!;
        var kept = Show("efx_b")!;
        // Marks the instance as one that must not go to the pool, so Stop leaves it in place and
        // in the use list.
        kept.dontRecycle = true;
        stopped.Stop();
        hidden.GameObject.SetActive(false);
        kept.Stop();
        // Stop and hiding only queue the instance. The manager is enabled to work off the queue,
        // and the recycling itself happens in the next step.
        Assert.False(stopped.isRecycle);
        Assert.True(Manager.Enabled);
        Step();
        Assert.True(stopped.isRecycle);
        Assert.True(hidden.isRecycle);
        Assert.False(kept.isRecycle);
        Assert.Null(kept.Transform.Parent);
        Assert.DoesNotContain(stopped, Manager.m_useList);
        Assert.Contains(kept, Manager.m_useList);
        // Recycled twice over (stopped, then recycled by hand before the update): parked once.
        var twice = Show("efx_b")!;
        twice.Stop();
        twice.Recycle();
        Step();
        // Single fails if the instance is listed twice; a double entry could hand the same
        // instance to two callers.
        Assert.Single(Manager.m_unUseList["efx_b"], c => c == twice);
    }

    [Fact]
    public void A_destroyed_effect_is_forgotten_and_a_destroyed_waiting_one_does_not_keep_the_manager_stepping()
    {
        var effect = Show("efx_a", order: o => o.key = "k")!;
        var waiting = Show("efx_b", order: o => o.delay = 5f)!;
        // Destroying goes around Recycle, so the use list and the key have to be cleaned up by the
        // destruction itself. Both are checked before any step runs.
        Keel.Engine.EngineObject.DestroyImmediate(effect.GameObject);
        Keel.Engine.EngineObject.DestroyImmediate(waiting.GameObject);
        Assert.DoesNotContain(effect, Manager.m_useList);
        Assert.Null(Manager.GetEffectByKey("k"));
        // Two steps cover 0.5 s of a 5 s delay, so the manager stops because the waiting instance
        // is gone and not because its time came.
        Step(2);
        Assert.False(Manager.Enabled);
    }

    [Fact]
    public void ClearAll_recycles_everything_in_use_and_FreeEffect_spares_instances_never_pooled()
    {
        var effects = new[] { Show("efx_a")!, Show("efx_a")!, Show("efx_b", order: o => o.delay = 1f)! };
        Manager.ClearAll();
        Assert.All(effects, e => Assert.True(e.isRecycle));
        Assert.Empty(Manager.m_useList);
        Assert.Equal(0, Manager.m_curShowCount);
        // The waiting one was taken back too, so nothing starts from the pool later.
        Step(8);
        Assert.False(effects[2].IsPlay);
        Step();
        Assert.All(effects, e => Assert.False(e.IsAlive));

        var spared = Show("efx_a")!;
        var freed = Show("efx_a")!;
        spared.Recycle();
        freed.Recycle();
        // Set only after parking, so that a protected and an ordinary instance lie in the same
        // pool when FreeEffect runs.
        spared.dontRecycle = true;
        Manager.FreeEffect();
        Step();
        Assert.True(spared.IsAlive);
        Assert.False(freed.IsAlive);
        Assert.Single(Manager.m_unUseList["efx_a"]);
        // The per-name counts are emptied even though efx_a keeps one pooled instance.
        Assert.Empty(Manager.m_singleCount);
    }

    [Fact]
    public void PreLoad_adds_exactly_one_idle_instance_whatever_the_count()
    {
        Manager.PreLoad("efx_a", 5);
        Assert.Single(Manager.m_unUseList["efx_a"]);
        Assert.NotNull(Keel.Host.Assets.CAssetPool.GetInstance().GetDontDestroyObj("efx_a"));
    }

    [Fact]
    public void Particle_scaling_is_absolute_to_the_authored_size()
    {
        var effect = Show("efx_a", order: o => o.particlesScale = 2f)!;
        var system = effect.m_particles[0];
        Assert.Equal(2f, system.StartSizeMultiplier, 4);
        // Each call works from the authored size of 1: after 2, a scale of 3 gives 3 and not 6.
        effect.SetScaleParticle(3f);
        Assert.Equal(3f, system.StartSizeMultiplier, 4);
        effect.SetScaleParticle(1f);
        Assert.Equal(1f, system.StartSizeMultiplier, 4);
    }

    [Fact]
    public void An_effect_on_the_UI_layer_sorts_its_particles_at_zero_and_the_layer_reaches_its_whole_tree()
    {
        var effect = Manager.GetEffect("efx_a", Vector3.Zero, true)!;
        // A value other than zero is set first, so the zero below must have been written by Play.
        effect.m_particles[0].Renderer.SortingOrder = 7;
        effect.Layer = CEController.Back2dLayer;
        Manager.Play(effect);
        Assert.Equal(0, effect.m_particles[0].Renderer.SortingOrder);
        Assert.Equal(Layers.Back2d, effect.m_particles[0].GameObject.Layer);
        // Recycling puts the default layer back, so the next user of the instance does not inherit
        // the UI layer.
        effect.Recycle();
        Assert.Equal(CEOrder.EffectLayer, effect.Layer);
    }

    [Fact]
    public void Scripts_fetch_fill_the_order_and_play_and_hear_the_end()
    {
        Lua.Lua!.DoString("""
            local efx = CEfxManager.GetInstance():GetEffect("efx_a", { x = 4, y = 0, z = 1 }, false)
            efx.EfxOrder.key = "from_lua"
            efx.EfxOrder.duration = 0.5
            efx.EfxOrder.param = "p"
            efx.EfxOrder.callback = function(p) ended = p end
            CEfxManager.GetInstance():Play(efx)
            """);
        var effect = Manager.GetEffectByKey("from_lua")!;
        Assert.Equal(new Vector3(4f, 0f, 1f), effect.Transform.Position);
        // A duration of 0.5 s is two frames, and the end comes in the step after it, the third.
        Step(3);
        Assert.Equal("p", Lua.Lua.DoString("return ended"));
    }

    [Fact]
    public void A_character_cleared_for_its_pool_gives_back_the_effects_under_it()
    {
        var character = new GameObject("ava_test");
        // This overload takes a transform and places the effect under it, so it follows the
        // character until it is recycled.
        var effect = Manager.GetEffect("efx_a", character.Transform, true)!;
        Manager.Play(effect);
        Assert.Same(character.Transform, effect.Transform.Parent);
        Keel.Host.Characters.CAvatarManager.GetInstance().ClearEffect(character);
        Assert.True(effect.isRecycle);
        Assert.Equal(CEfxManager.PoolName, effect.Transform.Parent!.Name);
    }
}
