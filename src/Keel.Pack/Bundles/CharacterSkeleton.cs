using System.Numerics;

namespace Keel.Pack.Bundles;

/// <summary>
/// The bone trees of the sample characters: each bone's parent and its position relative to the
/// parent in the bind pose (no bind rotations). Proportions are chunky: a big head on short legs.
/// </summary>
public sealed class CharacterSkeleton
{
    public sealed record Bone(string Name, string? Parent, Vector3 Local);

    private readonly List<Bone> _bones;
    private readonly Dictionary<string, Bone> _byName;

    private CharacterSkeleton(string name, List<Bone> bones)
    {
        Name = name;
        _bones = bones;
        _byName = bones.ToDictionary(b => b.Name, StringComparer.Ordinal);
    }

    public string Name { get; }

    public IReadOnlyList<Bone> Bones => _bones;

    public bool Has(string bone) => _byName.ContainsKey(bone);

    /// <summary>The bone's bind position relative to the character's root.</summary>
    public Vector3 BindPosition(string bone)
    {
        var at = Vector3.Zero;
        for (var b = _byName[bone]; ; b = _byName[b.Parent])
        {
            at += b.Local;
            if (b.Parent is null) return at;
        }
    }

    /// <summary>The slash path of a bone below the root, as clip tracks address it.</summary>
    public string PathOf(string bone)
    {
        var names = new List<string>();
        for (Bone? b = _byName[bone]; b is not null; b = b.Parent is null ? null : _byName[b.Parent]) names.Add(b.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    public static CharacterSkeleton Named(string name) => name switch
    {
        "humanoid" => Humanoid(),
        "beast" => Beast(),
        "mount" => Mount(),
        "wolf" => Wolf(),
        _ => throw new InvalidDataException($"unknown skeleton \"{name}\""),
    };

    private static CharacterSkeleton Humanoid()
    {
        var bones = new List<Bone>
        {
            new("Hips", null, new(0f, 0.7f, 0f)),
            new("Spine", "Hips", new(0f, 0.12f, 0f)),
            new("Chest", "Spine", new(0f, 0.28f, 0f)),
            new("Neck", "Chest", new(0f, 0.26f, 0f)),
            new("Head", "Neck", new(0f, 0.1f, 0f)),
            new("Wing", "Chest", new(0f, 0.12f, -0.22f)),
        };
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            bones.Add(new($"Shoulder_{side}", "Chest", new(0.3f * x, 0.2f, 0f)));
            bones.Add(new($"Arm_{side}", $"Shoulder_{side}", new(0.06f * x, -0.24f, 0f)));
            bones.Add(new($"Hand_{side}", $"Arm_{side}", new(0f, -0.24f, 0f)));
            // A narrow stance keeps both soles near the ground on a slope.
            bones.Add(new($"Leg_{side}", "Hips", new(0.1f * x, -0.04f, 0f)));
            bones.Add(new($"Knee_{side}", $"Leg_{side}", new(0f, -0.3f, 0f)));
            bones.Add(new($"Foot_{side}", $"Knee_{side}", new(0f, -0.3f, 0.02f)));
        }
        return new CharacterSkeleton("humanoid", bones);
    }

    private static CharacterSkeleton Beast()
    {
        var bones = new List<Bone>
        {
            new("Body", null, new(0f, 0.7f, 0f)),
            new("Head", "Body", new(0f, 0.12f, 0.6f)),
            new("Jaw", "Head", new(0f, -0.18f, 0.2f)),
            new("Horn", "Head", new(0f, 0.28f, 0.1f)),
            new("Tail", "Body", new(0f, 0.15f, -0.65f)),
        };
        foreach (var (name, x, z) in new[] { ("FL", -1f, 1f), ("FR", 1f, 1f), ("BL", -1f, -1f), ("BR", 1f, -1f) })
            bones.Add(new($"Leg_{name}", "Body", new(0.42f * x, -0.25f, 0.38f * z)));
        return new CharacterSkeleton("beast", bones);
    }

    /// <summary>Lower and longer than the beast, with the head held forward: the same bone names, so the same clips.</summary>
    private static CharacterSkeleton Wolf()
    {
        var bones = new List<Bone>
        {
            new("Body", null, new(0f, 0.62f, 0f)),
            new("Head", "Body", new(0f, 0.2f, 0.6f)),
            new("Jaw", "Head", new(0f, -0.12f, 0.2f)),
            new("Horn", "Head", new(0f, 0.3f, 0f)),
            new("Tail", "Body", new(0f, 0.12f, -0.52f)),
        };
        foreach (var (name, x, z) in new[] { ("FL", -1f, 1f), ("FR", 1f, 1f), ("BL", -1f, -1f), ("BR", 1f, -1f) })
            bones.Add(new($"Leg_{name}", "Body", new(0.19f * x, -0.22f, 0.38f * z)));
        return new CharacterSkeleton("wolf", bones);
    }

    private static CharacterSkeleton Mount()
    {
        var bones = new List<Bone>
        {
            new("Body", null, new(0f, 1f, 0f)),
            new("Neck", "Body", new(0f, 0.25f, 0.6f)),
            new("Head", "Neck", new(0f, 0.4f, 0.22f)),
            new("Tail", "Body", new(0f, 0.15f, -0.75f)),
            // The saddle point is where a rider's root goes: low enough that its hips sit on the saddle.
            new("Saddle", "Body", new(0f, -0.34f, -0.05f)),
        };
        foreach (var (name, x, z) in new[] { ("FL", -1f, 1f), ("FR", 1f, 1f), ("BL", -1f, -1f), ("BR", 1f, -1f) })
            bones.Add(new($"Leg_{name}", "Body", new(0.24f * x, -0.2f, 0.5f * z)));
        return new CharacterSkeleton("mount", bones);
    }
}
