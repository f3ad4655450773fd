using System.Globalization;

namespace Keel.DevServer.Cdn;

/// <summary>
/// A fault of the content delivery service for a number of requests: close the connection after
/// a number of body bytes, corrupt one byte of the body, send slowly, answer 503, refuse all
/// connections for a while, or serve the file with one byte permanently wrong.
/// </summary>
public sealed record DevCdnFault(DevCdnFaultKind Kind)
{
    /// <summary>
    /// Body bytes sent before the connection drops (DropAfter), the offset in the body of the wrong
    /// byte (WrongBytes), or the offset in the file of the wrong byte (Damaged).
    /// </summary>
    public long Bytes { get; init; }

    /// <summary>How long connections are refused (Refuse).</summary>
    public TimeSpan Duration { get; init; }

    /// <summary>The rate of a slow answer.</summary>
    public int BytesPerSecond { get; init; }

    /// <summary>How many requests it applies to before the address answers normally again.</summary>
    public int Times { get; init; } = int.MaxValue;

    public static DevCdnFault DropAfter(long bytes) => new(DevCdnFaultKind.DropAfter) { Bytes = bytes };

    public static DevCdnFault WrongByteAt(long offset) => new(DevCdnFaultKind.WrongBytes) { Bytes = offset };

    public static DevCdnFault Slow(int bytesPerSecond) => new(DevCdnFaultKind.Slow) { BytesPerSecond = bytesPerSecond };

    public static DevCdnFault ServerError { get; } = new(DevCdnFaultKind.ServerError);

    /// <summary>The first request for the path starts an outage: every connection is refused for <paramref name="duration"/>.</summary>
    public static DevCdnFault RefuseFor(TimeSpan duration) => new(DevCdnFaultKind.Refuse) { Duration = duration, Times = 1 };

    /// <summary>The file as served has the byte at <paramref name="fileOffset"/> inverted, in every answer, until the fault is cleared.</summary>
    public static DevCdnFault DamagedAt(long fileOffset) => new(DevCdnFaultKind.Damaged) { Bytes = fileOffset };

    /// <summary>
    /// A fault from its command-line form "kind[:value][*times]": drop:BYTES, wrong:OFFSET,
    /// slow:BYTES_PER_SECOND, 503, refuse:SECONDS, damaged:OFFSET; "*N" limits it to N requests.
    /// </summary>
    public static DevCdnFault Parse(string text)
    {
        var form = text.Trim();
        int? times = null;
        var star = form.IndexOf('*', StringComparison.Ordinal);
        if (star >= 0)
        {
            times = int.TryParse(form.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new FormatException($"\"{text}\": the number of requests after '*' must be a positive whole number.");
            form = form[..star];
        }
        var colon = form.IndexOf(':', StringComparison.Ordinal);
        var kind = colon < 0 ? form : form[..colon];
        var value = colon < 0 ? "" : form[(colon + 1)..];
        var fault = kind switch
        {
            "drop" => DropAfter(Number(text, value)),
            "wrong" => WrongByteAt(Number(text, value)),
            "slow" => Slow((int)Math.Min(int.MaxValue, Number(text, value))),
            "503" when value.Length == 0 => ServerError,
            "refuse" => RefuseFor(TimeSpan.FromSeconds(Number(text, value))),
            "damaged" => DamagedAt(Number(text, value)),
            _ => throw new FormatException($"\"{text}\" is not a fault: use drop:BYTES, wrong:OFFSET, slow:BYTES_PER_SECOND, 503, refuse:SECONDS or damaged:OFFSET, optionally followed by *TIMES."),
        };
        return times is { } limit ? fault with { Times = limit } : fault;
    }

    private static long Number(string text, string value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new FormatException($"\"{text}\": the fault needs a whole number after ':'.");
}
