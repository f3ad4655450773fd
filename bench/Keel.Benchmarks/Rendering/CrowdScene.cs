/*
 * Builds a fixed crowd in a new engine: jointed characters in rows, a ring of static shapes and a
 * camera. The constructor does all the work and nothing here moves afterwards. All characters
 * share the one mesh from BuildSkinnedMesh, whose bind poses must match the bone spacing the
 * constructor uses, since both derive it from Height and BonesPerCharacter. The renderer lists let
 * RawRaylibCrowd draw the same objects without the engine's renderer.
 */
using System.Numerics;
using Keel.Engine;
using GameEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks.Rendering;

/// <summary>
/// The benchmark's world: 100 skinned characters of about 2,000 vertices and 16 bones each (a
/// tall sphere skinned along its height), 300 static meshes around them, and a camera that sees them all.
/// </summary>
internal sealed class CrowdScene
{
    public const int Characters = 100;
    public const int Statics = 300;
    public const int BonesPerCharacter = 16;
    private const float Height = 2f;

    public CrowdScene()
    {
        // The engine comes first because the objects below are created without being handed one.
        Engine = new GameEngine();
        var camera = new GameObject(Camera.MainCameraName) { Tag = Camera.MainCameraTag };
        Camera = camera.AddComponent<Camera>();
        Camera.FarClipPlane = 200f;
        Camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.Transform.Position = new Vector3(0f, 18f, -30f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 8f));

        SkinnedMesh = BuildSkinnedMesh();
        var shader = BuiltinShaders.Get(BuiltinShaders.Character);
        for (var i = 0; i < Characters; i++)
        {
            var root = new GameObject($"character {i}");
            root.Transform.Position = new Vector3((i % 10 - 4.5f) * 3f, 0f, (i / 10) * 3f);
            var bones = new Transform?[BonesPerCharacter];
            var parent = root.Transform;
            for (var b = 0; b < BonesPerCharacter; b++)
            {
                var bone = new GameObject($"bone {b}").Transform;
                bone.SetParent(parent, worldPositionStays: false);
                // The first bone sits on the root and each later one 2 / 16 = 0.125 above its
                // parent, so bone b of a straight chain is at b * 0.125, the height its bind pose
                // takes away.
                bone.LocalPosition = new Vector3(0f, b == 0 ? 0f : Height / BonesPerCharacter, 0f);
                // A slight bend so that skinning visibly changes the shape.
                bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.02f * (i % 5));
                // Each bone is the next one's parent, so bends add up along the chain: at 0.08
                // radians a bone (i % 5 = 4) the last is turned by 1.28, while every fifth
                // character stays straight.
                bones[b] = bone;
                parent = bone;
            }
            var renderer = root.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = SkinnedMesh;
            renderer.Bones = bones;
            // A material per character; red rises from 0.3 to 0.993 and so stays below 1.
            renderer.SharedMaterial = new Material(shader) { Name = "body", Color = new Color(0.3f + 0.007f * i, 0.5f, 0.8f) };
            SkinnedRenderers.Add(renderer);
        }

        Mesh[] shapes = [MeshPrimitives.Cube(0.8f), MeshPrimitives.Cylinder(0.3f, 1.5f), MeshPrimitives.Sphere(0.5f)];
        var statics = new Material("static", new Color(0.7f, 0.7f, 0.7f));
        for (var i = 0; i < Statics; i++)
        {
            var go = new GameObject($"static {i}");
            var angle = i * MathF.Tau / Statics;
            // Radius and shape both go by i % 3, so cubes stand at 22, cylinders at 25 and spheres
            // at 28. Depth is squashed to 0.6 around z = 12: static 150, half way round, lands at
            // z = 12 - 22 * 0.6 = -1.2.
            var radius = 22f + (i % 3) * 3f;
            go.Transform.Position = new Vector3(MathF.Sin(angle) * radius, 0.5f, 12f + MathF.Cos(angle) * radius * 0.6f);
            go.AddComponent<MeshFilter>().SharedMesh = shapes[i % shapes.Length];
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = statics;
            StaticRenderers.Add(renderer);
        }
    }

    public GameEngine Engine { get; }

    public Camera Camera { get; }

    public Mesh SkinnedMesh { get; }

    public List<SkinnedMeshRenderer> SkinnedRenderers { get; } = new();

    public List<MeshRenderer> StaticRenderers { get; } = new();

    /// <summary>A sphere stretched to the character's height, each vertex on the two bones nearest its height.</summary>
    private static Mesh BuildSkinnedMesh()
    {
        var mesh = MeshPrimitives.Sphere(0.5f, 48, 40);
        var vertices = mesh.Vertices;
        var weights = new BoneWeight[vertices.Length];
        var step = Height / BonesPerCharacter;
        for (var i = 0; i < vertices.Length; i++)
        {
            // Moves the sphere's -0.5 to 0.5 onto 0 to 2, so the feet are at the root's height.
            var y = (vertices[i].Y + 0.5f) * Height;
            vertices[i] = new Vector3(vertices[i].X * 0.6f, y, vertices[i].Z * 0.6f);
            // The whole part picks the lower bone and the fraction is the upper bone's weight: y =
            // 0.3 gives 2.4, so bone 2 gets 0.6 and bone 3 gets 0.4. The upper limit of 14.999
            // keeps lower + 1 at 15, the last bone, even at the very top where y / step is 16.
            var at = Math.Clamp(y / step, 0f, BonesPerCharacter - 1.001f);
            var lower = (int)at;
            var blend = at - lower;
            weights[i] = new BoneWeight(lower, 1f - blend, lower + 1, blend);
        }
        mesh.Vertices = vertices;
        mesh.BoneWeights = weights;
        var bindPoses = new Matrix4x4[BonesPerCharacter];
        // Each bind pose moves a vertex from mesh space into its bone's space, the inverse of the
        // unbent bone's place above the root.
        for (var b = 0; b < BonesPerCharacter; b++) bindPoses[b] = Matrix4x4.CreateTranslation(0f, -b * step, 0f);
        mesh.BindPoses = bindPoses;
        return mesh;
    }
}
