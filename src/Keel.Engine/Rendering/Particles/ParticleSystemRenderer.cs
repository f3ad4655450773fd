/*
 * Rebuilds a particle system's quads each time a camera asks for draws, since their corners depend
 * on that camera's axes. CollectDraws picks the material, the pose and the axes, Build fills the
 * vertex and colour arrays, and Grow replaces the arrays when there are more particles than quads.
 * The one mesh is shared by all cameras, so a draw item has to be drawn before the next
 * CollectDraws call turns the quads towards another camera.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its object as quads facing the camera, all in one mesh.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private static Material? _defaultMaterial;
    private static Texture2D? _softDot;
    private Mesh? _mesh;
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private ParticleSystem? _system;
    /// <summary>
    /// Quads filled by the last Build; the ones beyond it in the arrays have all corners at zero.
    /// </summary>
    private int _drawn;

    public override void CollectDraws(Camera camera, DrawList list)
    {
        _system ??= GetComponent<ParticleSystem>();
        if (_system is not { ParticleCount: > 0 } system) return;
        var material = SharedMaterial ?? (_defaultMaterial ??= new Material(BuiltinShaders.Get(BuiltinShaders.EffectTint)) { Name = "Default-Particle" });
        var local = system.SimulationSpace == ParticleSimulationSpace.Local;
        // Local particles are drawn through the object's pose, without its scale (already in the particles).
        var world = local
            ? Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position)
            : Matrix4x4.Identity;
        // The world matrix will rotate local quads, so the camera's axes are first turned back by
        // the same rotation; without this the quads would tilt with the object.
        var toLocal = Quaternion.Inverse(local ? Transform.Rotation : Quaternion.Identity);
        var right = Vector3.Transform(camera.Transform.Right, toLocal);
        var up = Vector3.Transform(camera.Transform.Up, toLocal);
        Build(system, right, up);
        // One item covers the whole system, so it sorts by the object's position and not by single
        // particles.
        list.Add(new DrawItem(_mesh!, 0, material, world, SortingOrder, DepthFrom(camera, Transform.Position))
        {
            Texture = material.MainTexture is null ? SoftDot() : null,
        });
    }

    /// <summary>The picture of a particle whose material has none: a round dot fading to its edge.</summary>
    private static Texture2D SoftDot()
    {
        if (_softDot is not null) return _softDot;
        const int size = 32;
        var dot = new Texture2D(size, size) { Name = "Default-Particle", Repeat = false };
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f) / size * 2f - 1f;
            var dy = (y + 0.5f) / size * 2f - 1f;
            // Fade is 1 at the centre and 0 from the inscribed circle outwards; squaring softens
            // it, so halfway out 0.5 becomes 0.25 and alpha 63.
            var fade = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            dot.SetPixel(x, y, new Color32(255, 255, 255, (byte)(fade * fade * 255f)));
        }
        dot.Apply();
        return _softDot = dot;
    }

    private void Build(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var count = system.ParticleCount;
        var capacity = _vertices.Length / 4;
        // With room for 100 quads, 120 particles grow the arrays to 200; a first build of 5 makes
        // exactly 5.
        var grown = count > capacity;
        // The streams only grow (doubling), so a system whose count varies draws without allocating; unused quads collapse to nothing.
        if (grown) Grow(Math.Max(count, capacity * 2));
        var particles = system.Particles;
        var scale = system.Transform.LocalScale.X;
        for (var i = 0; i < count; i++)
        {
            system.Appearance(particles[i], scale, out var size, out var color);
            var half = size * 0.5f;
            var centre = particles[i].Position;
            var r = right * half;
            var u = up * half;
            var v = i * 4;
            _vertices[v] = centre - r - u;
            _vertices[v + 1] = centre - r + u;
            _vertices[v + 2] = centre + r + u;
            _vertices[v + 3] = centre + r - u;
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = color;
        }
        // After 10 particles, a build of 6 clears quads 6 to 9 (16 vertices from index 24), which
        // would otherwise stay on screen.
        var used = Math.Max(count, _drawn);
        if (used > count) Array.Clear(_vertices, count * 4, (used - count) * 4);
        _drawn = count;
        _mesh ??= new Mesh("Particles");
        if (grown)
        {
            _mesh.Vertices = _vertices;
            _mesh.Uv = _uv;
            _mesh.Colors = _colors;
            _mesh.Triangles = _triangles;
        }
        else
        {
            // The arrays are the ones assigned earlier, refilled in place, so the mesh only has to
            // be told.
            _mesh.MarkChanged();
        }
    }

    private void Grow(int capacity)
    {
        _vertices = new Vector3[capacity * 4];
        _uv = new Vector2[capacity * 4];
        _colors = new Color[capacity * 4];
        _triangles = new int[capacity * 6];
        // The new vertices are all zero, so there is no old quad to clear.
        _drawn = 0;
        for (var i = 0; i < capacity; i++)
        {
            int v = i * 4, t = i * 6;
            _uv[v] = new Vector2(0f, 0f);
            _uv[v + 1] = new Vector2(0f, 1f);
            _uv[v + 2] = new Vector2(1f, 1f);
            _uv[v + 3] = new Vector2(1f, 0f);
            // Corners run bottom left, top left, top right, bottom right; the two triangles share
            // the diagonal from v to v + 2. Build must keep that order.
            _triangles[t] = v;
            _triangles[t + 1] = v + 1;
            _triangles[t + 2] = v + 2;
            _triangles[t + 3] = v;
            _triangles[t + 4] = v + 2;
            _triangles[t + 5] = v + 3;
        }
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _mesh = null;
        // Empty vertices make capacity 0, so the copy's next Build grows and replaces every array,
        // including those still shared with its original.
        _vertices = [];
        _drawn = 0;
        _system = null;
    }
}
