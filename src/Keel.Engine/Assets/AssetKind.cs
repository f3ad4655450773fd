namespace Keel.Engine;

/// <summary>What one named entry of an asset bundle holds; the number is stored in the bundle file.</summary>
public enum AssetKind : byte
{
    /// <summary>An object tree with its components' state, in the object-template JSON format.</summary>
    Template = 1,

    /// <summary>A PNG or JPG image, decoded into a texture.</summary>
    Texture = 2,

    /// <summary>Triangle geometry in the engine's binary mesh layout.</summary>
    Mesh = 3,

    Clip = 4,
    Sound = 5,

    /// <summary>UTF-8 text or raw bytes.</summary>
    Text = 6,

    Font = 7,
    Atlas = 8,
    PartMesh = 9,

    /// <summary>The root objects of a scene, each an object template.</summary>
    Scene = 10,

    /// <summary>The dependency lists of every bundle of a build.</summary>
    Manifest = 11,
}
