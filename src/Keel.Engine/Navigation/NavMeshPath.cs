using System.Numerics;

namespace Keel.Engine;

/// <summary>A reusable result of a path query: the corners from start to end and how far the path got.</summary>
[ScriptVisible]
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];

    [ScriptVisible]
    public NavMeshPath()
    {
    }

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public int CornerCount { get; private set; }

    /// <summary>The corners in order; the first is the start. Valid up to <see cref="CornerCount"/>.</summary>
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    /// <summary>A fresh array of the corners, for callers that keep them.</summary>
    [ScriptVisible]
    public Vector3[] corners => Corners.ToArray();

    public Vector3 this[int index] => (uint)index < (uint)CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    [ScriptVisible]
    public void ClearCorners()
    {
        CornerCount = 0;
        Status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 corner)
    {
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = corner;
    }

    /// <summary>Copies the corners into the caller's list (cleared first); the count.</summary>
    public int GetCorners(List<Vector3> results)
    {
        results.Clear();
        for (var i = 0; i < CornerCount; i++) results.Add(_corners[i]);
        return CornerCount;
    }
}
