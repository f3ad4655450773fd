namespace Keel.Engine;

/// <summary>A colour over a particle's life (0 to 1), straight between keys; before the first and after the last it holds.</summary>
public sealed class ParticleGradient
{
    private readonly (float Time, Color Color)[] _keys;

    public ParticleGradient(params (float Time, Color Color)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A gradient has at least one key.", nameof(keys));
        _keys = ((float, Color)[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Item1.CompareTo(b.Item1));
    }

    public static ParticleGradient Between(Color from, Color to) => new((0f, from), (1f, to));

    /// <summary>A gradient from keys written flat: time, r, g, b, a, time...; null when there are none.</summary>
    public static ParticleGradient? FromFlat(ReadOnlySpan<float> flat)
    {
        if (flat.Length < 5) return null;
        var keys = new (float, Color)[flat.Length / 5];
        for (var i = 0; i < keys.Length; i++)
        {
            var k = flat.Slice(i * 5, 5);
            keys[i] = (k[0], new Color(k[1], k[2], k[3], k[4]));
        }
        return new ParticleGradient(keys);
    }

    /// <summary>The keys written flat, as <see cref="FromFlat"/> reads them.</summary>
    public float[] ToFlat()
    {
        var flat = new float[_keys.Length * 5];
        for (var i = 0; i < _keys.Length; i++)
        {
            var (time, c) = _keys[i];
            flat[i * 5] = time;
            flat[i * 5 + 1] = c.R;
            flat[i * 5 + 2] = c.G;
            flat[i * 5 + 3] = c.B;
            flat[i * 5 + 4] = c.A;
        }
        return flat;
    }

    public Color Evaluate(float t)
    {
        if (t <= _keys[0].Time) return _keys[0].Color;
        for (var i = 1; i < _keys.Length; i++)
        {
            var (time, color) = _keys[i];
            if (t > time) continue;
            var (t0, c0) = _keys[i - 1];
            var f = time > t0 ? (t - t0) / (time - t0) : 1f;
            return new Color(c0.R + (color.R - c0.R) * f, c0.G + (color.G - c0.G) * f, c0.B + (color.B - c0.B) * f, c0.A + (color.A - c0.A) * f);
        }
        return _keys[^1].Color;
    }
}
