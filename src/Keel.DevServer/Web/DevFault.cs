namespace Keel.DevServer.Web;

/// <summary>One fault of the services, for a number of requests (every request unless limited).</summary>
public sealed record DevFault(DevFaultKind Kind)
{
    public TimeSpan Delay { get; init; }

    /// <summary>How many requests it applies to before the address answers normally again.</summary>
    public int Times { get; init; } = int.MaxValue;

    public static DevFault Delayed(TimeSpan delay) => new(DevFaultKind.Delay) { Delay = delay };

    public static DevFault Drop { get; } = new(DevFaultKind.Drop);

    public static DevFault NotFound { get; } = new(DevFaultKind.NotFound);

    public static DevFault ServerError { get; } = new(DevFaultKind.ServerError);

    public static DevFault RedirectForeign { get; } = new(DevFaultKind.RedirectForeign);
}
