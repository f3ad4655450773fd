/*
 * Builds the whole demo scene in code with one call to Build, which returns the camera, the
 * characters and the followed player as a DemoWorld. The camera object comes first because the
 * frame rate label, the follow control and its pump are all attached to it. Sky and fog go into
 * the current engine's render settings, then shapes, fire and animated characters are added, and
 * last the camera is bound to the middle character.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;

namespace Keel.Client;

/// <summary>
/// The scene the client shows until the start-up chain takes over: a lit, fogged ground under a
/// sky, a few shapes, a fire of particles, and placeholder characters (skinned, with named bones)
/// for the clip player to animate and the follow camera to follow.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Shared by the fog and the lower half of the sky, so distant shapes fade into the same colour
    /// that stands behind them. Changing only one of the two uses would show an edge at the
    /// horizon.
    /// </summary>
    private static readonly Color Horizon = new(0.62f, 0.7f, 0.8f);

    public static DemoWorld Build()
    {
        var camera = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 55f;
        view.FarClipPlane = 300f;
        camera.AddComponent<FrameRateLabel>();
        SetSkyAndFog(Keel.Engine.Engine.Current.Rendering.Settings);

        // The heights given for the solid shapes are half their own height, which rests them on
        // the ground at zero: the 1.5 cube sits at 0.75.
        AddShape("Ground", MeshPrimitives.Plane(200f, 200f, 20), new Color(0.36f, 0.5f, 0.3f), Vector3.Zero);
        AddShape("Cube", MeshPrimitives.Cube(1.5f), new Color(0.85f, 0.25f, 0.2f), new Vector3(-3f, 0.75f, 0f))
            .AddComponent<Spinner>();
        AddShape("Sphere", MeshPrimitives.Sphere(1f), new Color(0.25f, 0.45f, 0.9f), new Vector3(0f, 1f, 9f));
        var cylinder = AddShape("Cylinder", MeshPrimitives.Cylinder(0.6f, 2f), new Color(0.95f, 0.8f, 0.25f), new Vector3(3f, 1f, 0f));
        var spinner = cylinder.AddComponent<Spinner>();
        spinner.Axis = Vector3.UnitZ;
        spinner.DegreesPerSecond = 30f;
        for (var i = 0; i < 5; i++)
        {
            // Five equal steps round an ellipse centred on x 0, z 6, reaching 8 to the sides and 4
            // in depth; pillar 0 lands at (0, 1.5, 10).
            var angle = i * MathF.Tau / 5f;
            AddShape($"Pillar {i}", MeshPrimitives.Box(new Vector3(0.5f, 3f, 0.5f)), new Color(0.7f, 0.7f, 0.75f),
                new Vector3(MathF.Sin(angle) * 8f, 1.5f, 6f + MathF.Cos(angle) * 4f));
        }
        // Far towers show the fog.
        for (var i = 0; i < 6; i++)
            AddShape($"Tower {i}", MeshPrimitives.Box(new Vector3(3f, 12f, 3f)), new Color(0.55f, 0.5f, 0.45f),
                new Vector3(-40f + i * 16f, 6f, 45f + (i % 2) * 15f));
        AddFire(new Vector3(-1.2f, 0.1f, -2f));

        var characters = new List<GameObject>();
        Color[] bodies = [new(0.8f, 0.3f, 0.25f), new(0.3f, 0.55f, 0.85f), new(0.35f, 0.7f, 0.35f), new(0.75f, 0.6f, 0.3f), new(0.6f, 0.4f, 0.75f)];
        for (var i = 0; i < bodies.Length; i++)
        {
            // A row 2.5 apart from x -5 to 5, with odd characters set 1.5 further along z. The
            // even ones walk and the odd ones idle.
            var position = new Vector3(-5f + i * 2.5f, 0f, 3f + (i % 2) * 1.5f);
            var character = PlaceholderCharacter.Create($"Character {i}", position, bodies[i], new Color(0.95f, 0.8f, 0.65f));
            Animate(character, walking: i % 2 == 0);
            characters.Add(character);
        }
        // With five bodies this is index 2, a walking character at (0, 0, 3), the centre of the
        // row.
        var player = characters[bodies.Length / 2];
        Follow(camera, player);
        return new DemoWorld(view, characters, player);
    }

    private static void Animate(GameObject character, bool walking)
    {
        var player = character.AddComponent<ClipPlayer>();
        player.AddClip(DemoClips.Idle());
        player.AddClip(DemoClips.Walk());
        // Clips are started by name, so these strings must equal the names DemoClips gives them.
        player.Play(walking ? "walk" : "idle");
    }

    /// <summary>The follow camera, placed behind the player by its own distance and angles.</summary>
    private static void Follow(GameObject camera, GameObject player)
    {
        // Both root names come from constants of the camera control, so the objects carry the
        // names it defines.
        new GameObject(CCameraControl.UiRootName) { Layer = Layers.UI };
        new GameObject(CCameraControl.SoundRootName);
        var control = camera.AddComponent<CCameraControl>();
        control.SetDistance(9f);
        control.SetAngleX(25f);
        control.SetTargetOffset(1f);
        control.SetTargetTrans(player.Transform);
        // Calls the control's update steps until the start-up component is active; without it
        // nothing here would drive the camera during patching.
        camera.AddComponent<DemoCameraPump>();
    }

    private static void SetSkyAndFog(RenderSettings settings)
    {
        // A vertical gradient panorama: deep blue overhead to the fog's colour at the horizon.
        var gradient = new Texture2D(1, 64) { Name = "Sky gradient" };
        for (var y = 0; y < 64; y++)
        {
            // Rows 0 to 32 stay at the horizon colour and the blend runs over the rows above: row
            // 48 gives 0.5, so red is 0.62 - 0.42 * 0.5 = 0.41.
            var up = Math.Clamp((y - 32f) / 32f, 0f, 1f);
            var c = new Color(Horizon.R + (0.2f - Horizon.R) * up, Horizon.G + (0.38f - Horizon.G) * up, Horizon.B + (0.72f - Horizon.B) * up);
            gradient.SetPixel(0, y, Color32.From(c));
        }
        gradient.Apply();
        settings.Skybox = new Material(BuiltinShaders.Get(BuiltinShaders.Sky)) { Name = "Sky", MainTexture = gradient };
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = Horizon;
        // Linear fog starts at 20 and is complete at 90, so something 55 away is half hidden. The
        // towers, at z 45 and 60, fall inside this range.
        settings.FogStartDistance = 20f;
        settings.FogEndDistance = 90f;
    }

    private static void AddFire(Vector3 position)
    {
        var fire = new GameObject("Fire");
        fire.Transform.Position = position;
        // A quarter turn about X that carries the object's local +Z axis to world up.
        fire.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var particles = fire.AddComponent<ParticleSystem>();
        // At 40 particles a second, each living 1.2 seconds, about 48 are alive at once.
        particles.EmissionRate = 40f;
        particles.StartLifetime = 1.2f;
        particles.StartSpeed = 1.5f;
        particles.StartSize = 0.5f;
        particles.ShapeRadius = 0.3f;
        particles.ShapeAngle = 12f;
        particles.StartColor = new Color(1f, 0.55f, 0.15f, 0.8f);
        particles.SizeOverLifetime = ParticleCurve.Linear(1f, 0.2f);
        particles.ColorOverLifetime = ParticleGradient.Between(Color.White, new Color(1f, 0.2f, 0.1f, 0f));
        particles.Renderer.SharedMaterial = new Material(BuiltinShaders.Get(BuiltinShaders.Additive)) { Name = "Fire" };
    }

    private static GameObject AddShape(string name, Mesh mesh, Color color, Vector3 position)
    {
        var shape = new GameObject(name);
        shape.Transform.Position = position;
        shape.AddComponent<MeshFilter>().SharedMesh = mesh;
        // Each shape gets a material of its own, so recolouring one leaves the others alone.
        shape.AddComponent<MeshRenderer>().SharedMaterial = new Material(name, color);
        return shape;
    }
}
