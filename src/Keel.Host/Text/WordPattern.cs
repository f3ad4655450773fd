namespace Keel.Host.Text;

/// <summary>One client's allowed-text pattern (<see cref="CWordFilter.match_str"/>); it outlives the filter itself.</summary>
public sealed class WordPattern
{
    public string? Text { get; set; }
}
