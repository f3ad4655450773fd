namespace Keel.DevServer.Cdn;

public enum DevCdnFaultKind
{
    DropAfter,
    WrongBytes,
    Slow,
    ServerError,

    /// <summary>Refuses every connection to the services for a while, from the request that takes it on.</summary>
    Refuse,

    /// <summary>One byte of the file is wrong in every answer that covers it, ranges included.</summary>
    Damaged,
}
