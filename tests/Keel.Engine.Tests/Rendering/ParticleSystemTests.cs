/*
 * Checks particle systems from emission to the meshes drawn for them. Time moves either through
 * engine steps, which reach systems that were never handed to the engine, or through a direct
 * simulate call on one system. Some tests emit by hand and read particles or draws without any
 * time passing. Others cover control of a whole hierarchy and saving a system with its material as
 * a template.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private readonly Engine _engine = new();

    /// <summary>
    /// Ten particles a second, each living one second, settle at ten alive, which the counts below
    /// rely on. The fixed seed keeps random choices repeatable. A parent puts the system in that
    /// object's hierarchy.
    /// </summary>
    private static ParticleSystem NewSystem(GameObject? parent = null)
    {
        var go = new GameObject("fx");
        if (parent is not null) go.Transform.SetParent(parent.Transform);
        var system = go.AddComponent<ParticleSystem>();
        system.Seed = 7;
        system.EmissionRate = 10f;
        system.StartLifetime = 1f;
        system.Duration = 2f;
        return system;
    }

    [Fact]
    public void Rate_bursts_lifetime_and_stop_count_as_expected()
    {
        var system = NewSystem();
        system.Bursts.Add(new ParticleBurst(0.25f, 5));
        // Half a second at 10 per second gives five particles, and the burst at 0.25 s adds its
        // five.
        for (var i = 0; i < 5; i++) _engine.Step(0.1f);
        Assert.Equal(5 + 5, system.ParticleCount);
        // The burst particles die at 1.25 s, so the ten left all come from the steady rate.
        for (var i = 0; i < 10; i++) _engine.Step(0.1f);
        // After 1.5 s only particles younger than the 1 s lifetime remain.
        Assert.Equal(10, system.ParticleCount);
        system.Stop();
        Assert.True(system.IsPlaying == false && system.ParticleCount > 0);
        // Stopping ends emission while living particles age on. Eleven steps outlast the 1 s
        // lifetime with one to spare, and once empty the system disables its own component.
        for (var i = 0; i < 11; i++) _engine.Step(0.1f);
        Assert.True(system.IsStopped);
        Assert.False(system.Enabled);
        // Play must wake the disabled component as well: one 0.1 s step at 10 per second then
        // yields one particle.
        system.Play();
        _engine.Step(0.1f);
        Assert.Equal(1, system.ParticleCount);
        system.Clear();
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Size_multiplier_size_over_life_and_local_scale_make_the_drawn_size()
    {
        var system = NewSystem();
        system.StartSize = 2f;
        system.StartSizeMultiplier = 0.5f;
        system.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
        system.ColorOverLifetime = ParticleGradient.Between(Color.White, new Color(1f, 1f, 1f, 0f));
        system.Transform.LocalScale = new Vector3(3f);
        system.Emit(1);
        // Half of the 1 s lifetime, so the size curve from 1 to 0 and the fading alpha both stand
        // at 0.5.
        system.Simulate(0.5f);
        system.Appearance(system.Particles[0], system.Transform.LocalScale.X, out var size, out var color);
        // Start size, multiplier, curve and scale multiply: 2 * 0.5 * 0.5 * 3 = 1.5.
        Assert.Equal(2f * 0.5f * 0.5f * 3f, size, 4);
        Assert.Equal(0.5f, color.A, 4);
        // The compound assignment reads the multiplier back, so the getter must return 0.5 as set
        // and not the resulting size.
        system.StartSizeMultiplier *= 2f;
        Assert.Equal(1f, system.StartSizeMultiplier);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_object_moves_local_ones_go_along()
    {
        var world = NewSystem();
        world.SimulationSpace = ParticleSimulationSpace.World;
        // A point shape with no speed starts the particle exactly at the object's origin, so any
        // shift comes from moving the object.
        world.Shape = ParticleShape.Point;
        world.StartSpeed = 0f;
        world.Emit(1);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(Vector3.Zero, world.Particles[0].Position);

        var local = NewSystem();
        local.Shape = ParticleShape.Point;
        local.StartSpeed = 0f;
        local.Emit(1);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(5f, 0f, -10f);
        var list = _engine.Rendering.CollectDraws(camera);
        Assert.Equal(2, list.Count);
        var drawn = -1;
        // The local system is found by its world translation, so the test does not depend on the
        // order of the draws.
        for (var i = 0; i < list.Count; i++)
            if (list[i].World.Translation == new Vector3(5f, 0f, 0f)) drawn = i;
        Assert.True(drawn >= 0);
        // One batch per system: four corners per particle facing the camera.
        Assert.Equal(4, list[drawn].Mesh.VertexCount);
        // The camera looks along Z straight at the system, so the quad facing it lies flat at
        // local z = 0.
        Assert.Equal(0f, list[drawn].Mesh.Vertices[0].Z, 4);
    }

    [Fact]
    public void Play_stop_and_clear_reach_the_systems_below_inactive_ones_included()
    {
        var root = new GameObject("effect");
        var top = root.AddComponent<ParticleSystem>();
        var child = NewSystem(root);
        // The child is inactive, so it is reached only if the walk down the hierarchy includes
        // inactive objects.
        child.GameObject.SetActive(false);
        top.Stop();
        Assert.False(child.IsPlaying);
        top.Play();
        Assert.True(child.IsPlaying);
        // The two are the child and the root's own system; the search starts at the object itself.
        Assert.Equal(2, root.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Count);
    }

    [Fact]
    public void A_system_and_its_renderers_material_survive_a_template_round_trip()
    {
        var template = GameObject.CreateTemplate("efx");
        var system = template.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Loop = false;
        system.Duration = 0.5f;
        system.StartLifetime = 0.4f;
        system.StartSize = 0.2f;
        system.StartColor = new Color(1f, 0.5f, 0.25f, 0.8f);
        system.Bursts.Add(new ParticleBurst(0f, 24));
        system.Shape = ParticleShape.Hemisphere;
        system.Gravity = 9f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.SizeOverLifetime = ParticleCurve.Linear(1f, 0.25f);
        system.ColorOverLifetime = ParticleGradient.Between(Color.White, new Color(1f, 0.2f, 0f, 0f));
        var material = new Material(BuiltinShaders.Get(BuiltinShaders.Additive)) { Name = "sparks" };
        material.SetColor(ParticleSystem.TintProperty, new Color(0.6f, 0.3f, 0.1f, 0.5f));
        system.Renderer.SharedMaterial = material;
        system.Renderer.SortingOrder = 3;

        // The system goes through text and back, so everything checked below is read from the new
        // object, by value and not by reference.
        var json = ObjectTemplateFormat.Write(template, SerializerRegistry.Shared);
        var copy = ObjectTemplateFormat.Read(json, SerializerRegistry.Shared)!.GetComponent<ParticleSystem>()!;
        Assert.Equal((false, false, 0.5f, 0.4f, 0.2f), (copy.PlayOnAwake, copy.Loop, copy.Duration, copy.StartLifetime, copy.StartSize));
        Assert.Equal(system.StartColor, copy.StartColor);
        Assert.Equal([new ParticleBurst(0f, 24)], copy.Bursts);
        Assert.Equal((ParticleShape.Hemisphere, 9f, ParticleSimulationSpace.World), (copy.Shape, copy.Gravity, copy.SimulationSpace));
        // Curves are compared by their midpoints: size from 1 to 0.25 gives 0.625, and green from
        // 1 to 0.2 gives 0.6.
        Assert.Equal(0.625f, copy.SizeOverLifetime!.Evaluate(0.5f), 4);
        Assert.Equal(0.6f, copy.ColorOverLifetime!.Evaluate(0.5f).G, 4);
        Assert.Equal((BuiltinShaders.Additive, "sparks", 3), (copy.Renderer.SharedMaterial!.Shader.Name, copy.Renderer.SharedMaterial.Name, copy.Renderer.SortingOrder));
        Assert.Equal(new Color(0.6f, 0.3f, 0.1f, 0.5f), copy.Renderer.SharedMaterial.GetColor(ParticleSystem.TintProperty));
    }

    [Fact]
    public void The_particle_mesh_keeps_its_streams_while_the_count_falls_and_rises_within_them()
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var system = NewSystem();
        // With no steady rate, the count is exactly what is emitted by hand.
        system.EmissionRate = 0f;
        var list = new DrawList();
        system.Emit(12);
        system.Renderer.CollectDraws(camera, list);
        var mesh = list[0].Mesh;
        // Holds the array itself, so the later checks can tell reuse from a new array with equal
        // contents.
        var vertices = mesh.Vertices;
        system.Clear();
        system.Emit(5);
        // Draws add to the list, so it is emptied to make entry 0 the new one.
        list.Clear();
        system.Renderer.CollectDraws(camera, list);
        Assert.Same(vertices, list[0].Mesh.Vertices);
        // The quads past the five live particles collapse to nothing.
        Assert.All(vertices[20..48], v => Assert.Equal(Vector3.Zero, v));
        // Two different corners of the first quad must differ, which shows that live particles are
        // not collapsed too.
        Assert.NotEqual(vertices[0], vertices[2]);
        // Five and seven make twelve again, which just fits the 48 vertices of the first draw.
        system.Emit(7);
        list.Clear();
        var version = mesh.Version;
        system.Renderer.CollectDraws(camera, list);
        Assert.Same(vertices, list[0].Mesh.Vertices);
        // The array is rewritten in place, so the version is what reveals the new contents.
        Assert.True(mesh.Version > version);
    }
}
