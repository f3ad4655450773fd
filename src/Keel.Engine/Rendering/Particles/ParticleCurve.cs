namespace Keel.Engine;

/// <summary>A value over a particle's life (0 to 1), straight between keys; before the first and after the last it holds.</summary>
public sealed class ParticleCurve
{
    private readonly (float Time, float Value)[] _keys;

    public ParticleCurve(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve has at least one key.", nameof(keys));
        _keys = ((float, float)[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Item1.CompareTo(b.Item1));
    }

    public static ParticleCurve Linear(float from, float to) => new((0f, from), (1f, to));

    /// <summary>A curve from keys written flat: time, value, time, value...; null when there are none.</summary>
    public static ParticleCurve? FromFlat(ReadOnlySpan<float> flat)
    {
        if (flat.Length < 2) return null;
        var keys = new (float, float)[flat.Length / 2];
        for (var i = 0; i < keys.Length; i++) keys[i] = (flat[i * 2], flat[i * 2 + 1]);
        return new ParticleCurve(keys);
    }

    /// <summary>The keys written flat, as <see cref="FromFlat"/> reads them.</summary>
    public float[] ToFlat()
    {
        var flat = new float[_keys.Length * 2];
        for (var i = 0; i < _keys.Length; i++) (flat[i * 2], flat[i * 2 + 1]) = _keys[i];
        return flat;
    }

    public float Evaluate(float t)
    {
        if (t <= _keys[0].Time) return _keys[0].Value;
        for (var i = 1; i < _keys.Length; i++)
        {
            var (time, value) = _keys[i];
            if (t > time) continue;
            var (t0, v0) = _keys[i - 1];
            return time > t0 ? v0 + (value - v0) * (t - t0) / (time - t0) : value;
        }
        return _keys[^1].Value;
    }
}
