using Keel.Host.Session;

namespace Keel.Host.Web;

/// <summary>
/// How the host's HTTP traffic behaves: how long a connect may take, how long a transfer may
/// deliver nothing, how long a web-service answer may take, how much of an answer is held in
/// memory, and how long a failed download waits before it tries again. One value per session,
/// read when a request starts; a client (or a test) sets its own without touching another's.
/// </summary>
public sealed record WebPolicy
{
    private static readonly SessionSlot<WebPolicy> Slot = new();

    public static WebPolicy Default { get; } = new();

    /// <summary>The policy of the current session; the default where none was set.</summary>
    public static WebPolicy Current
    {
        get => HostSession.HasCurrent ? HostSession.Current.Get(Slot) ?? Default : Default;
        set => HostSession.Current.Set(Slot, value);
    }

    /// <summary>A connection not made within this fails the attempt (a refused one fails at once).</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The whole of one web-service request, connect included.</summary>
    public TimeSpan AnswerTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A transfer that delivers nothing for this long has stalled and fails.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest answer held in memory (web-service texts, loader requests); package files stream to disk instead.</summary>
    public long MaxAnswerBytes { get; init; } = 16 << 20;

    /// <summary>The pause after a download's first failure; it doubles with every further failure in a row.</summary>
    public TimeSpan FirstRetryPause { get; init; } = TimeSpan.FromSeconds(0.5);

    public TimeSpan MaxRetryPause { get; init; } = TimeSpan.FromSeconds(8);

    /// <summary>The pause before the next attempt after <paramref name="failuresInARow"/> failed ones (1 or more).</summary>
    public TimeSpan RetryPause(int failuresInARow)
    {
        if (failuresInARow <= 0) return TimeSpan.Zero;
        var pause = FirstRetryPause;
        for (var i = 1; i < failuresInARow && pause < MaxRetryPause; i++) pause *= 2;
        return pause < MaxRetryPause ? pause : MaxRetryPause;
    }
}
