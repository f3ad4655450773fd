namespace Keel.Engine;

/// <summary>
/// A named, shareable piece of keyed motion: one track per animated transform. Its length is
/// the time of its last key unless set longer.
/// </summary>
[ScriptVisible]
public sealed class AnimationClip
{
    private readonly List<TransformTrack> _tracks = new();
    private float _length;

    public AnimationClip(string name) => Name = name;

    [ScriptVisible]
    public string Name { get; set; }

    /// <summary>Seconds; never shorter than the last key.</summary>
    [ScriptVisible]
    public float Length
    {
        get
        {
            var length = _length;
            foreach (var track in _tracks) length = MathF.Max(length, track.EndTime);
            return length;
        }
        set => _length = MathF.Max(0f, value);
    }

    [ScriptVisible]
    public WrapMode WrapMode { get; set; }

    public IReadOnlyList<TransformTrack> Tracks => _tracks;

    /// <summary>The track of the transform at <paramref name="path"/>, made on first use.</summary>
    public TransformTrack Track(string path)
    {
        foreach (var track in _tracks)
            if (track.Path == path) return track;
        var added = new TransformTrack(path);
        _tracks.Add(added);
        return added;
    }
}
