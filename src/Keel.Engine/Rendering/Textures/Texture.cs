namespace Keel.Engine;

/// <summary>A picture that materials sample: a <see cref="Texture2D"/> of pixels or a <see cref="RenderTexture"/> drawn by a camera.</summary>
public abstract class Texture
{
    public string Name { get; set; } = "";

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    /// <summary>Repeat rather than clamp, so that offsets scroll the picture.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Raised whenever the backend must upload or re-create its copy.</summary>
    public int Version { get; protected set; }

    public override string ToString() => Name;
}
