namespace Keel.Host.Session;

/// <summary>One client's area table behind <see cref="CAreaInfo"/>: read on first use, kept until an update asks again.</summary>
public sealed class AreaState
{
    public OrderedDictionary<string, List<string>>? Table { get; set; }

    /// <summary>Set when an update was announced; consumed by <see cref="CAreaInfo.isReload"/>.</summary>
    public bool Reload { get; set; }
}
