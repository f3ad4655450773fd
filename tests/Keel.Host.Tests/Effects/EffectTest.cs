using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Effects;
using Keel.Host.Tests.UI;

namespace Keel.Host.Tests.Effects;

/// <summary>
/// The UI stage, the camera control and a Lua state (see <see cref="ViewTest"/>) with the sample
/// game's effect bundles built beside the UI's, and small effect assets made in code and cached
/// in the asset pool the way a bundle load caches them.
/// </summary>
public abstract class EffectTest : ViewTest
{
    /// <summary>A frame of a quarter second: delays and spans add up without rounding.</summary>
    protected const float Frame = 0.25f;

    protected EffectTest() : base("common", "effects")
    {
        // The game's main camera draws the world; the effect manager lives on its object.
        Control.mainCamera = Control.GameObject.AddComponent<Keel.Engine.Camera>();
    }

    protected CEfxManager Manager => CEfxManager.GetInstance()!;

    protected void Step(int frames = 1, float dt = Frame)
    {
        for (var i = 0; i < frames; i++) Game.Step(dt);
    }

    /// <summary>
    /// An effect asset named <paramref name="name"/>: a root with its controller, a child with a
    /// particle system and one with a quad renderer on an effect material, both listed in the controller.
    /// </summary>
    protected static GameObject Asset(string name, float duration = 2f, Action<GameObject>? dress = null)
    {
        var root = GameObject.CreateTemplate(name);
        var sparks = GameObject.CreateTemplate("sparks");
        sparks.Transform.SetParent(root.Transform, worldPositionStays: false);
        var system = sparks.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.EmissionRate = 20f;
        system.StartLifetime = 0.5f;
        var quad = GameObject.CreateTemplate("quad");
        quad.Transform.SetParent(root.Transform, worldPositionStays: false);
        quad.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube(0.5f);
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("glow", Color.White, BuiltinShaders.Additive);
        var controller = root.AddComponent<CEController>();
        controller.duration = duration;
        controller.m_particles = [system];
        controller.m_renderers = [renderer];
        dress?.Invoke(root);
        controller.m_effects = root.GetComponentsInChildren<CEBase>(includeInactive: true).ToArray();
        return root;
    }

    /// <summary>Makes the asset known to the asset pool, as loading its bundle with caching does.</summary>
    protected void Offer(GameObject asset) => CAssetPool.GetInstance().CacheSourceObj(asset.Name, asset);

    /// <summary>Fetches and plays an effect at a point; null when the manager refused it.</summary>
    protected CEController? Show(string name, bool force = false, Action<CEOrder>? order = null)
    {
        var effect = Manager.GetEffect(name, new Vector3(1f, 2f, 3f), force);
        if (effect is null) return null;
        order?.Invoke(effect.EfxOrder);
        Manager.Play(effect);
        return effect;
    }

    protected override void CleanUp()
    {
        CEfxManager.RemoveInstance();
        base.CleanUp();
    }
}
