namespace Keel.Host.Patch;

/// <summary>Why the update flow stopped: the step that failed (in a user's words) and what went wrong.</summary>
public sealed record UpdateFailure(string Step, string Reason)
{
    public override string ToString() => Step + ": " + Reason;
}
