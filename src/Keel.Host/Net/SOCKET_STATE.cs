namespace Keel.Host.Net;

public enum SOCKET_STATE
{
    /// <summary>New, never connected.</summary>
    INVALID = 0,
    /// <summary>Connect started, not yet complete.</summary>
    WAITING = 1,
    OPENED = 2,
    /// <summary>Failed or closed; a closed socket is never reused.</summary>
    CLOSED = -1,
}
