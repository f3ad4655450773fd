namespace Keel.DevServer.Cdn;

public enum DevCdnFaultKind
{
    DropAfter,
    WrongBytes,
    Slow,
    ServerError,
}
