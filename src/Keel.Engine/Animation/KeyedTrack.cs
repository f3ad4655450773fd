namespace Keel.Engine;

/// <summary>
/// Values at key times, sampled by interpolating between the two keys around a time and held
/// at the first and last key outside them.
/// </summary>
public abstract class KeyedTrack<T> where T : struct
{
    private readonly List<float> _times = new();
    private readonly List<T> _values = new();

    public int Count => _times.Count;

    /// <summary>Time of the last key, 0 without keys.</summary>
    public float EndTime => _times.Count == 0 ? 0f : _times[^1];

    /// <summary>Adds a key, keeping the keys in time order; a key at an existing time replaces it.</summary>
    public void Add(float time, T value)
    {
        var index = _times.BinarySearch(time);
        if (index >= 0)
        {
            _values[index] = value;
            return;
        }
        index = ~index;
        _times.Insert(index, time);
        _values.Insert(index, value);
    }

    public T Sample(float time)
    {
        var count = _times.Count;
        if (count == 0) throw new InvalidOperationException("A track without keys has no value.");
        if (time <= _times[0]) return _values[0];
        if (time >= _times[count - 1]) return _values[count - 1];
        var index = _times.BinarySearch(time);
        if (index >= 0) return _values[index];
        var upper = ~index;
        var t0 = _times[upper - 1];
        var fraction = (time - t0) / (_times[upper] - t0);
        return Interpolate(_values[upper - 1], _values[upper], fraction);
    }

    protected abstract T Interpolate(T from, T to, float fraction);
}
