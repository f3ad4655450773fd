namespace Keel.DevServer.Web;

/// <summary>What the services do to a request instead of (or before) answering it.</summary>
public enum DevFaultKind
{
    /// <summary>Wait, then answer as usual (or until the client gives up).</summary>
    Delay,

    /// <summary>Close the connection without an answer.</summary>
    Drop,

    /// <summary>Answer 404 with an error page.</summary>
    NotFound,

    /// <summary>Answer 500 with an error page.</summary>
    ServerError,

    /// <summary>Redirect to the same address on another host name (which reaches these services again).</summary>
    RedirectForeign,
}
