using System.Numerics;
using Keel.Engine;

namespace Keel.Client;

/// <summary>
/// A stand-in character made in code: a skeleton of named bones and one skinned renderer whose
/// mesh is combined from a body (torso, arms, legs: one sub-mesh, six bones) and a head (its own
/// sub-mesh and bone), as the game assembles characters from parts.
/// </summary>
internal static class PlaceholderCharacter
{
    public const string Root = "Bip01";

    /// <summary>Bone name, parent, rest position relative to the parent.</summary>
    private static readonly (string Name, string? Parent, Vector3 Offset)[] Skeleton =
    [
        (Root, null, new Vector3(0f, 0.95f, 0f)),
        ("Spine", Root, new Vector3(0f, 0.1f, 0f)),
        ("L_Arm", "Spine", new Vector3(-0.36f, 0.5f, 0f)),
        ("R_Arm", "Spine", new Vector3(0.36f, 0.5f, 0f)),
        ("L_Leg", Root, new Vector3(-0.14f, -0.05f, 0f)),
        ("R_Leg", Root, new Vector3(0.14f, -0.05f, 0f)),
        ("Head", "Spine", new Vector3(0f, 0.75f, 0f)),
    ];

    /// <summary>A character standing at <paramref name="position"/>, with body and head materials of its own colours.</summary>
    public static GameObject Create(string name, Vector3 position, Color bodyColor, Color headColor)
    {
        var character = new GameObject(name);
        character.Transform.Position = position;
        var bones = new Dictionary<string, Transform>();
        foreach (var (boneName, parent, offset) in Skeleton)
        {
            var bone = new GameObject(boneName).Transform;
            bone.SetParent(parent is null ? character.Transform : bones[parent], worldPositionStays: false);
            bone.LocalPosition = offset;
            bones[boneName] = bone;
        }

        var body = new Mesh("body");
        body.CombineMeshes(
        [
            Part(bones, "Spine", MeshPrimitives.Box(new Vector3(0.5f, 0.62f, 0.28f)), new Vector3(0f, 0.3f, 0f), 0),
            Part(bones, "L_Arm", MeshPrimitives.Box(new Vector3(0.13f, 0.6f, 0.13f)), new Vector3(0f, -0.28f, 0f), 1),
            Part(bones, "R_Arm", MeshPrimitives.Box(new Vector3(0.13f, 0.6f, 0.13f)), new Vector3(0f, -0.28f, 0f), 2),
            Part(bones, "L_Leg", MeshPrimitives.Box(new Vector3(0.17f, 0.9f, 0.17f)), new Vector3(0f, -0.45f, 0f), 3),
            Part(bones, "R_Leg", MeshPrimitives.Box(new Vector3(0.17f, 0.9f, 0.17f)), new Vector3(0f, -0.45f, 0f), 4),
        ], mergeSubMeshes: true, useMatrices: false);
        body.BindPoses = [Bind(bones, "Spine"), Bind(bones, "L_Arm"), Bind(bones, "R_Arm"), Bind(bones, "L_Leg"), Bind(bones, "R_Leg")];
        var head = Part(bones, "Head", MeshPrimitives.Sphere(0.2f, 16, 10), new Vector3(0f, 0.12f, 0f), 0).Mesh;
        head.BindPoses = [Bind(bones, "Head")];

        var mesh = new Mesh($"{name} mesh");
        mesh.CombineMeshes([new CombineInstance(body), new CombineInstance(head)], mergeSubMeshes: false, useMatrices: false);
        var renderer = character.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.BindBones(character.Transform, ["Spine", "L_Arm", "R_Arm", "L_Leg", "R_Leg", "Head"]);
        var shader = BuiltinShaders.Get(BuiltinShaders.Character);
        renderer.SharedMaterials =
        [
            new Material(shader) { Name = "body_01", Color = bodyColor },
            new Material(shader) { Name = "head_01", Color = headColor },
        ];
        character.Layer = Layers.Avatar;
        return character;
    }

    /// <summary>A shape placed in the character's space at the bone's rest pose, every vertex on bone <paramref name="boneIndex"/>.</summary>
    private static CombineInstance Part(Dictionary<string, Transform> bones, string bone, Mesh shape, Vector3 offset, int boneIndex)
    {
        var rest = RestPosition(bones[bone]) + offset;
        var vertices = shape.Vertices;
        for (var i = 0; i < vertices.Length; i++) vertices[i] += rest;
        shape.Vertices = vertices;
        var weights = new BoneWeight[vertices.Length];
        Array.Fill(weights, BoneWeight.Single(boneIndex));
        shape.BoneWeights = weights;
        return new CombineInstance(shape);
    }

    /// <summary>The bone's position in the character's own space, before anything moved.</summary>
    private static Vector3 RestPosition(Transform bone)
    {
        var position = Vector3.Zero;
        for (var t = bone; t.Parent is not null; t = t.Parent) position += t.LocalPosition;
        return position;
    }

    /// <summary>Character space to the bone's space at rest: bones start unrotated, so a translation.</summary>
    private static Matrix4x4 Bind(Dictionary<string, Transform> bones, string bone) =>
        Matrix4x4.CreateTranslation(-RestPosition(bones[bone]));
}
