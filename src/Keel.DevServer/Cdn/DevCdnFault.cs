namespace Keel.DevServer.Cdn;

/// <summary>
/// A fault of the content delivery service for a number of requests: close the connection after
/// a number of body bytes, corrupt one byte of the body, send slowly, or answer 503.
/// </summary>
public sealed record DevCdnFault(DevCdnFaultKind Kind)
{
    /// <summary>Body bytes sent before the connection drops (DropAfter), or the offset in the body of the wrong byte (WrongBytes).</summary>
    public long Bytes { get; init; }

    /// <summary>The rate of a slow answer.</summary>
    public int BytesPerSecond { get; init; }

    /// <summary>How many requests it applies to before the address answers normally again.</summary>
    public int Times { get; init; } = int.MaxValue;

    public static DevCdnFault DropAfter(long bytes) => new(DevCdnFaultKind.DropAfter) { Bytes = bytes };

    public static DevCdnFault WrongByteAt(long offset) => new(DevCdnFaultKind.WrongBytes) { Bytes = offset };

    public static DevCdnFault Slow(int bytesPerSecond) => new(DevCdnFaultKind.Slow) { BytesPerSecond = bytesPerSecond };

    public static DevCdnFault ServerError { get; } = new(DevCdnFaultKind.ServerError);
}
