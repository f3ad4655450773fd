/*
 * Turns one description file into finished bundles, characters first and then parts. Character
 * pairs a JSON template with the encoded clips; both start from the same CharacterSkeleton, which
 * keeps node names and clip paths in step. Part bakes its pieces into one mesh in the character's
 * bind pose and records which bone moves each vertex. An unknown skeleton, bone or shape stops the
 * read with InvalidDataException.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Keel.Engine;
using Keel.Host.Characters;

namespace Keel.Pack.Bundles;

/// <summary>
/// Builds the character bundles that a "*.characters.json" description lists: one bundle per
/// character (its template with the skeleton, the clip player and the avatar component with its
/// action units and clip events, and its seven clips) and one bundle per part, named by the part
/// key "part_FOLDER_NAME", with a flat-shaded mesh made of pieces, each skinned fully to one bone.
/// </summary>
public static class CharacterContent
{
    public const string DescriptionSuffix = ".characters.json";

    public static List<BundleSource> Read(string file)
    {
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var bundles = new List<BundleSource>();
        // Either list may be absent, which simply adds no bundles.
        foreach (var character in root["characters"]?.AsArray() ?? []) bundles.Add(Character(character!));
        foreach (var part in root["parts"]?.AsArray() ?? []) bundles.Add(Part(part!));
        return bundles;
    }

    private static BundleSource Character(JsonNode description)
    {
        var name = (string)description["name"]!;
        var skeleton = CharacterSkeleton.Named((string)description["skeleton"]!);
        // The template carries the bundle's own name, which makes it the main asset. Each clip is
        // named by its bare action, the name that the clip player's list uses.
        var assets = new List<AssetSource> { new(name, AssetKind.Template, Encoding.UTF8.GetBytes(Template(name, skeleton, description).ToJsonString())) };
        foreach (var action in CharacterClips.Actions) assets.Add(new AssetSource(action, AssetKind.Clip, CharacterClips.Make(skeleton, action)));
        return new BundleSource(name, [], assets);
    }

    private static JsonObject Template(string name, CharacterSkeleton skeleton, JsonNode description)
    {
        var units = new JsonArray();
        foreach (var action in CharacterClips.Actions)
        {
            // The clip is made again and decoded so that length and wrap mode come from its stored
            // form, not from a second set of numbers to maintain.
            var clip = ClipCodec.Read(action, CharacterClips.Make(skeleton, action))!;
            var events = new JsonArray();
            // Events are grouped by action, and each is an array of four entries: name, event,
            // time and params. A null fourth entry becomes an empty string, and an action without
            // events gets an empty array.
            foreach (var e in description["events"]?[action]?.AsArray() ?? [])
                events.Add(new JsonObject { ["name"] = (string)e![0]!, ["event"] = (string)e[1]!, ["at"] = (float)e[2]!, ["params"] = (string?)e[3] ?? "" });
            units.Add(new JsonObject
            {
                ["name"] = action,
                ["length"] = clip.Length,
                ["wrap"] = (int)clip.WrapMode,
                ["cross"] = CharacterClips.Loops(action),
                ["fade"] = 0.2f,
                ["events"] = events,
            });
        }
        // Each capsule field falls back on its own, so a description that gives just a radius
        // still gets height 1.8 and centre 0.8.
        var capsule = description["capsule"];
        var state = new JsonObject
        {
            ["type"] = (int?)description["kind"] ?? 0,
            ["head"] = (string?)description["head"] ?? "",
            ["hook"] = (string?)description["hook"] ?? "",
            ["mount"] = (string?)description["mount"] ?? "",
            ["wing"] = (string?)description["wing"] ?? "",
            ["lean"] = (string?)description["lean"] ?? "",
            ["runSpeed"] = (float?)description["runSpeed"] ?? 6f,
            ["capsule"] = new JsonObject
            {
                ["center"] = new JsonArray(0f, (float?)capsule?["center"] ?? 0.8f, 0f),
                ["height"] = (float?)capsule?["height"] ?? 1.8f,
                ["radius"] = (float?)capsule?["radius"] ?? 0.4f,
            },
            ["units"] = units,
        };
        // Nodes by bone name, for attaching children. The lookup needs every parent to come before
        // its children in Bones, as the skeletons list them; otherwise it throws.
        var nodes = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        var rootChildren = new JsonArray();
        foreach (var bone in skeleton.Bones)
        {
            var node = new JsonObject { ["name"] = bone.Name, ["layer"] = "Avatar", ["position"] = new JsonArray(bone.Local.X, bone.Local.Y, bone.Local.Z) };
            nodes[bone.Name] = node;
            if (bone.Parent is null) rootChildren.Add(node);
            else ((JsonArray)(nodes[bone.Parent]["children"] ??= new JsonArray())).Add(node);
        }
        return new JsonObject
        {
            ["name"] = name,
            ["layer"] = "Avatar",
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = nameof(ClipPlayer), ["state"] = new JsonObject { ["clips"] = string.Join(",", CharacterClips.Actions), ["default"] = "idle", ["auto"] = true } },
                new JsonObject { ["type"] = nameof(CAvatar), ["state"] = state }),
            ["children"] = rootChildren,
        };
    }

    private static BundleSource Part(JsonNode description)
    {
        var key = CAvatarPartAssemble.KeyOf((string)description["folder"]!, (string)description["name"]!);
        var skeleton = CharacterSkeleton.Named((string)description["skeleton"]!);
        // Bones in order of first use. A vertex's bone index, the bind poses and the list given to
        // Write all follow this order: pieces on Chest, Head and Chest give two bones and the
        // indexes 0, 1, 0.
        var bones = new List<string>();
        // These five lists grow in step, one entry for each triangle corner.
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var uv = new List<Vector2>();
        var weights = new List<BoneWeight>();
        foreach (var piece in description["pieces"]!.AsArray())
        {
            var bone = (string)piece!["bone"]!;
            if (!skeleton.Has(bone)) throw new InvalidDataException($"{key}: skeleton {skeleton.Name} has no bone {bone}");
            var index = bones.IndexOf(bone);
            if (index < 0)
            {
                index = bones.Count;
                bones.Add(bone);
            }
            var shape = Shape(piece, key);
            // A scale before the turn makes ellipsoids, wedges and flattened cones out of the basic shapes.
            var stretch = Vector(piece["scale"], Vector3.One);
            var turn = EulerAngles.ToQuaternion(Vector(piece["euler"], Vector3.Zero));
            // Places the piece in the character's space, not the bone's. BindPosition sums the
            // chain, so the humanoid's Head is at height 0.7 + 0.12 + 0.28 + 0.26 + 0.1 = 1.46,
            // and an "at" of [0, 0.1, 0] puts the shape's origin at 1.56.
            var at = skeleton.BindPosition(bone) + Vector(piece["at"], Vector3.Zero);
            var rgb = Vector(piece["color"], Vector3.One);
            var triangles = shape.Triangles;
            // One vertex per triangle corner with the face's normal: faceted, one colour per piece.
            for (var t = 0; t < triangles.Length; t += 3)
            {
                var a = Vector3.Transform(shape.Vertices[triangles[t]] * stretch, turn) + at;
                var b = Vector3.Transform(shape.Vertices[triangles[t + 1]] * stretch, turn) + at;
                var c = Vector3.Transform(shape.Vertices[triangles[t + 2]] * stretch, turn) + at;
                // Taken after scaling and turning, so an uneven scale needs no separate correction
                // of the normal.
                var normal = Vector3.Normalize(Mesh.FaceNormal(a, b, c));
                foreach (var corner in new[] { a, b, c })
                {
                    vertices.Add(corner);
                    normals.Add(normal);
                    colors.Add(new Color(rgb.X, rgb.Y, rgb.Z));
                    // Texture coordinates from the position, so that the dissolve's noise has something to vary over.
                    uv.Add(new Vector2(corner.X + corner.Z * 0.7f, corner.Y + corner.Z * 0.3f));
                    weights.Add(BoneWeight.Single(index));
                }
            }
        }
        // Corners are not shared, so the triangle list is simply 0, 1, 2 and so on. The skeletons
        // have no bind rotations, which makes the inverse bind matrix a plain move back: it takes
        // a Head vertex at height 1.56 to 0.1 above the bone.
        var mesh = new Mesh(key)
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Colors = [.. colors],
            Uv = [.. uv],
            BoneWeights = [.. weights],
            BindPoses = [.. bones.Select(b => Matrix4x4.CreateTranslation(-skeleton.BindPosition(b)))],
            Triangles = [.. Enumerable.Range(0, vertices.Count)],
        };
        var material = (string?)description["material"] ?? key;
        var data = CAvatarPartMeshInfo.Write(mesh, bones, material, Color.White);
        return new BundleSource(key, [], [new AssetSource(key, AssetKind.PartMesh, data)]);
    }

    /// <summary>
    /// Missing measures take the defaults given here, but a missing shape ends in the exception, as
    /// null matches no name.
    /// </summary>
    private static Mesh Shape(JsonNode piece, string key) => (string?)piece["shape"] switch
    {
        "box" => MeshPrimitives.Box(Vector(piece["size"], Vector3.One)),
        "sphere" => MeshPrimitives.Sphere((float?)piece["radius"] ?? 0.5f, (int?)piece["segments"] ?? 8, (int?)piece["rings"] ?? 6),
        "cylinder" => MeshPrimitives.Cylinder((float?)piece["radius"] ?? 0.5f, (float?)piece["height"] ?? 1f, (int?)piece["segments"] ?? 8),
        "cone" => LowPolyShapes.Cone((float?)piece["radius"] ?? 0.5f, (float?)piece["top"] ?? 0f, (float?)piece["height"] ?? 1f, (int?)piece["segments"] ?? 6),
        var other => throw new InvalidDataException($"{key}: unknown piece shape \"{other}\""),
    };

    /// <summary>
    /// Gives the fallback for a missing node and for anything that is not an array of exactly three
    /// entries; entries that are not numbers throw.
    /// </summary>
    private static Vector3 Vector(JsonNode? node, Vector3 fallback) =>
        node is JsonArray { Count: 3 } a ? new Vector3((float)a[0]!, (float)a[1]!, (float)a[2]!) : fallback;
}
