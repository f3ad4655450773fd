namespace Keel.Engine;

/// <summary>
/// The keyed local pose of one transform in a clip, found by its slash path of child names
/// below the player's object ("" for the object itself). Channels without keys are left alone.
/// </summary>
public sealed class TransformTrack
{
    public TransformTrack(string path) => Path = path;

    public string Path { get; }

    public Vector3Keys Position { get; } = new();

    public RotationKeys Rotation { get; } = new();

    public Vector3Keys Scale { get; } = new();

    public float EndTime => MathF.Max(Position.EndTime, MathF.Max(Rotation.EndTime, Scale.EndTime));
}
