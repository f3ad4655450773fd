using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// The quads one widget draws, in its own local space (pixels of its rect): four vertices per
/// quad, bottom left, top left, top right, bottom right. Reused between rebuilds.
/// </summary>
public sealed class UIGeometry
{
    private Vector3[] _positions = new Vector3[16];
    private Vector2[] _uvs = new Vector2[16];
    private Color[] _colors = new Color[16];

    public int Count { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, Count);

    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, Count);

    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Adds one quad from its corners and texture rect (uv0 bottom left, uv1 top right).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uv0, Vector2 uv1, Color color)
    {
        Reserve(4);
        var i = Count;
        _positions[i] = new Vector3(min.X, min.Y, 0f);
        _positions[i + 1] = new Vector3(min.X, max.Y, 0f);
        _positions[i + 2] = new Vector3(max.X, max.Y, 0f);
        _positions[i + 3] = new Vector3(max.X, min.Y, 0f);
        _uvs[i] = uv0;
        _uvs[i + 1] = new Vector2(uv0.X, uv1.Y);
        _uvs[i + 2] = uv1;
        _uvs[i + 3] = new Vector2(uv1.X, uv0.Y);
        _colors[i] = _colors[i + 1] = _colors[i + 2] = _colors[i + 3] = color;
        Count += 4;
    }

    /// <summary>Adds a quad given vertex by vertex (for filled shapes whose corners are not a rectangle).</summary>
    public void AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        Reserve(1);
        _positions[Count] = new Vector3(position, 0f);
        _uvs[Count] = uv;
        _colors[Count] = color;
        Count++;
    }

    private void Reserve(int more)
    {
        if (Count + more <= _positions.Length) return;
        var size = Math.Max(_positions.Length * 2, Count + more);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _uvs, size);
        Array.Resize(ref _colors, size);
    }
}
