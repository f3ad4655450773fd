using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// One batch of a panel: the quads of a run of widgets that share a picture and a material, in
/// one mesh in the panel's local space. Its arrays keep their size between rebuilds (unused
/// quads collapse to a point), so an unchanged or shrinking panel rebuilds without allocating.
/// </summary>
public sealed class UIDrawCall
{
    /// <summary>16-bit indices address at most this many vertices.</summary>
    public const int MaxVertices = 65532;

    private Vector3[] _positions = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private int _count;

    public UIDrawCall(string name) => Mesh = new Mesh(name);

    public Mesh Mesh { get; }

    public Texture? Texture { get; private set; }

    public Material Material { get; private set; } = null!;

    public int QuadCount { get; private set; }

    public int VertexCount => _count;

    internal void Begin(Texture? texture, Material material)
    {
        Texture = texture;
        Material = material;
        _count = 0;
    }

    internal bool IsFull(int more) => _count + more > MaxVertices;

    /// <summary>Appends a widget's quads moved into panel space, cut to <paramref name="clip"/> when given.</summary>
    internal void Append(UIGeometry geometry, in Matrix4x4 toPanel, Rect? clip, Vector2 softness)
    {
        Reserve(_count + geometry.Count);
        var positions = geometry.Positions;
        var uvs = geometry.Uvs;
        var colors = geometry.Colors;
        for (var q = 0; q + 3 < positions.Length; q += 4)
        {
            var at = _count;
            for (var k = 0; k < 4; k++)
            {
                var p = Vector3.Transform(positions[q + k], toPanel);
                _positions[at + k] = new Vector3(p.X, p.Y, 0f);
                _uvs[at + k] = uvs[q + k];
                _colors[at + k] = colors[q + k];
            }
            if (clip is { } region && !ClipQuad(at, region, softness)) continue;
            _count += 4;
        }
    }

    /// <summary>Cuts the axis-aligned quad at <paramref name="at"/> to the region; false when nothing is left.</summary>
    private bool ClipQuad(int at, Rect region, Vector2 softness)
    {
        var min = new Vector2(_positions[at].X, _positions[at].Y);
        var max = new Vector2(_positions[at + 2].X, _positions[at + 2].Y);
        if (max.X <= region.X || min.X >= region.XMax || max.Y <= region.Y || min.Y >= region.YMax) return false;
        var uv0 = _uvs[at];
        var uv1 = _uvs[at + 2];
        var size = max - min;
        var cutMin = Vector2.Max(min, new Vector2(region.X, region.Y));
        var cutMax = Vector2.Min(max, new Vector2(region.XMax, region.YMax));
        if (cutMin != min || cutMax != max)
        {
            var t0 = size.X > 0f && size.Y > 0f ? (cutMin - min) / size : Vector2.Zero;
            var t1 = size.X > 0f && size.Y > 0f ? (cutMax - min) / size : Vector2.One;
            var newUv0 = uv0 + (uv1 - uv0) * t0;
            var newUv1 = uv0 + (uv1 - uv0) * t1;
            _positions[at] = new Vector3(cutMin.X, cutMin.Y, 0f);
            _positions[at + 1] = new Vector3(cutMin.X, cutMax.Y, 0f);
            _positions[at + 2] = new Vector3(cutMax.X, cutMax.Y, 0f);
            _positions[at + 3] = new Vector3(cutMax.X, cutMin.Y, 0f);
            _uvs[at] = newUv0;
            _uvs[at + 1] = new Vector2(newUv0.X, newUv1.Y);
            _uvs[at + 2] = newUv1;
            _uvs[at + 3] = new Vector2(newUv1.X, newUv0.Y);
        }
        if (softness.X > 0f || softness.Y > 0f)
            for (var k = 0; k < 4; k++)
            {
                var p = _positions[at + k];
                var fade = 1f;
                if (softness.X > 0f) fade = MathF.Min(fade, MathF.Min(p.X - region.X, region.XMax - p.X) / softness.X);
                if (softness.Y > 0f) fade = MathF.Min(fade, MathF.Min(p.Y - region.Y, region.YMax - p.Y) / softness.Y);
                var c = _colors[at + k];
                _colors[at + k] = c with { A = c.A * Math.Clamp(fade, 0f, 1f) };
            }
        return true;
    }

    /// <summary>Hands the quads to the mesh; the arrays only grow, unused quads stay degenerate.</summary>
    internal void Finish()
    {
        QuadCount = _count / 4;
        var capacity = _positions.Length;
        var grew = _triangles.Length != capacity / 4 * 6;
        if (grew)
        {
            _triangles = new int[capacity / 4 * 6];
            for (int q = 0, v = 0; v < capacity; q += 6, v += 4)
            {
                _triangles[q] = v;
                _triangles[q + 1] = v + 1;
                _triangles[q + 2] = v + 2;
                _triangles[q + 3] = v;
                _triangles[q + 4] = v + 2;
                _triangles[q + 5] = v + 3;
            }
        }
        Array.Clear(_positions, _count, capacity - _count);
        if (grew || Mesh.Vertices != _positions)
        {
            Mesh.Vertices = _positions;
            Mesh.Uv = _uvs;
            Mesh.Colors = _colors;
            Mesh.Triangles = _triangles;
        }
        else
        {
            Mesh.MarkChanged();
        }
    }

    private void Reserve(int vertices)
    {
        if (vertices <= _positions.Length) return;
        var size = Math.Max(16, _positions.Length);
        while (size < vertices) size *= 2;
        size = Math.Min(size, MaxVertices + 4) / 4 * 4;
        Array.Resize(ref _positions, size);
        Array.Resize(ref _uvs, size);
        Array.Resize(ref _colors, size);
    }
}
