/*
 * Plays the sample game's four built effects through the manager and checks their content. One
 * test takes each effect alone for missing parts, particles and log messages; the other plays them
 * together to see that they cover the listed timeline elements and that one-shots return to the
 * pool.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Effects;

namespace Keel.Host.Tests.Effects;

/// <summary>The sample game's effects as the packing tool builds them from content/assets/effects, loaded and played through the manager.</summary>
public sealed class EffectContentTests : EffectTest
{
    public static TheoryData<string> Names => new() { "efx_hit", "efx_aura", "efx_levelup", "efx_title_glow" };

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_effect_loads_with_its_parts_found_and_plays_particles(string name)
    {
        // Only lines logged after this point count, so messages from the stage setup cannot fail
        // the test.
        var before = LogLines.Count;
        var effect = Manager.GetEffect(name, new Vector3(0f, 1f, 0f), true);
        Assert.NotNull(effect);
        Assert.NotEmpty(effect.m_particles);
        Assert.NotEmpty(effect.m_renderers);
        Assert.NotEmpty(effect.m_effects);
        Assert.All(effect.m_particles, p => Assert.NotNull(p.Renderer.SharedMaterial));
        Manager.Play(effect);
        Step(3, 0.05f);
        Assert.Contains(effect.m_particles, p => p.ParticleCount > 0);
        Assert.DoesNotContain(LogLines.Skip(before), l => l.Kind is LogKind.Error or LogKind.Exception or LogKind.Warning);
        // The effect is still under way after 0.15 s and may have changed the clock's speed, so
        // normal speed is restored by hand.
        Game.Clock.TimeScale = 1f;
    }

    [Fact]
    public void Together_the_effects_use_every_kind_of_timeline_element_and_the_one_shots_go_back_to_the_pool()
    {
        var kinds = new HashSet<Type>();
        var oneShots = new List<CEController>();
        foreach (var name in new[] { "efx_hit", "efx_aura", "efx_levelup", "efx_title_glow" })
        {
            var effect = Manager.GetEffect(name, Vector3.Zero, true)!;
            foreach (var element in effect.m_effects) kinds.Add(element.GetType());
            Manager.Play(effect);
            if (!effect.IsLoop) oneShots.Add(effect);
        }
        Type[] all = [typeof(CERenderAlpha), typeof(CERenderUV), typeof(CETramsPosition), typeof(CETramsEular), typeof(CETramsScale),
            typeof(CETimeScale), typeof(CESetActive), typeof(CESoundPlayer)];
        Assert.All(all, kind => Assert.Contains(kind, kinds));
        // Forty steps of 0.1 s give four seconds, which has to outlast every one-shot here. The
        // clock must then be back at 1 without help from the test.
        Step(40, 0.1f);
        Assert.All(oneShots, e => Assert.True(e.isRecycle));
        Assert.Equal(1f, Game.Clock.TimeScale);
    }
}
