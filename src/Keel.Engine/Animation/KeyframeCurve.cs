namespace Keel.Engine;

/// <summary>
/// A value over time given by keys, with cubic Hermite segments between them. Before the first
/// key and after the last the curve holds the end value. An infinite tangent makes a step: the
/// segment keeps its start value until the next key.
/// </summary>
public sealed class KeyframeCurve : IStateSerializable
{
    private readonly List<Keyframe> _keys = new();

    public KeyframeCurve()
    {
    }

    public KeyframeCurve(params Keyframe[] keys)
    {
        foreach (var key in keys) AddKey(key);
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static KeyframeCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new KeyframeCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>The keys, in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Count;

    /// <summary>The time of the last key, 0 for an empty curve.</summary>
    public float LastKeyTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>Inserts a key in time order and answers its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var index = Find(key.Time);
        if (index < _keys.Count && _keys[index].Time == key.Time) return -1;
        _keys.Insert(index, key);
        return index;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    public float Evaluate(float time)
    {
        var count = _keys.Count;
        if (count == 0) return 0f;
        var first = _keys[0];
        // Written so that a time of NaN lands on the first key.
        if (!(time > first.Time) || count == 1) return first.Value;
        var last = _keys[count - 1];
        if (time >= last.Time) return last.Value;

        var next = Find(time);
        if (_keys[next].Time == time) return _keys[next].Value;
        var a = _keys[next - 1];
        var b = _keys[next];
        var span = b.Time - a.Time;
        var m0 = a.OutTangent * span;
        var m1 = b.InTangent * span;
        if (!float.IsFinite(m0) || !float.IsFinite(m1)) return a.Value;
        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * b.Value + (s3 - s2) * m1;
    }

    /// <summary>A copy with its own keys, for components that copy their state on instancing.</summary>
    public KeyframeCurve Clone()
    {
        var copy = new KeyframeCurve();
        copy._keys.AddRange(_keys);
        return copy;
    }

    public void WriteState(StateWriter writer) => writer.WriteRecords("keys", _keys);

    public void ReadState(StateReader reader)
    {
        _keys.Clear();
        foreach (var key in reader.ReadRecords<Keyframe>("keys")) AddKey(key);
    }

    /// <summary>The index of the first key at or after <paramref name="time"/>.</summary>
    private int Find(float time)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].Time < time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
