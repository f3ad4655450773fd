namespace Keel.Host.Web;

/// <summary>What one client has already reported to the SDK through <see cref="CCollectInfo"/>.</summary>
public sealed class ReportedProblems
{
    public HashSet<string> Collected { get; } = new();

    // Address and kind apart: joined as text, "u1" of kind 1 and "u" of kind 11 would be one key.
    public HashSet<(string Url, int Kind)> FileExceptions { get; } = new();
}
