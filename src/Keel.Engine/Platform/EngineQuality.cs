namespace Keel.Engine;

/// <summary>Quality level and vertical sync.</summary>
public sealed partial class EngineQuality
{
    private string[] _names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
    private int _level = 3;

    /// <summary>0 off, 1 every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;

    /// <summary>The names of the levels, lowest first; the client's settings may replace them.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>The index of the current level.</summary>
    public int Level => _level;

    public string LevelName => _names[_level];

    /// <summary>Raised after the level changed, with whether expensive changes (such as anti-aliasing) may be applied now.</summary>
    public event Action<int, bool>? LevelChanged;

    /// <summary>Selects a level; an index outside the list is clamped to it, as stored settings may come from another build.</summary>
    public void SetLevel(int index, bool applyExpensiveChanges = true)
    {
        var clamped = Math.Clamp(index, 0, _names.Length - 1);
        if (clamped != index) Log.Warning($"Quality level {index} does not exist; using {clamped} (\"{_names[clamped]}\").");
        if (clamped == _level) return;
        _level = clamped;
        LevelChanged?.Invoke(_level, applyExpensiveChanges);
    }

    /// <summary>Replaces the level names; the current level is clamped into the new list.</summary>
    public void SetNames(IReadOnlyList<string> names)
    {
        if (names.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(names));
        _names = [.. names];
        if (_level >= _names.Length) SetLevel(_names.Length - 1);
    }
}
