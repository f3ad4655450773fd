namespace Keel.Host.Web;

/// <summary>Where a client request stands. Only <see cref="Finished"/> means an answer came, whatever its HTTP status; the names are the error texts of reports.</summary>
public enum HTTPRequestStates
{
    Initial = 0,
    Queued = 1,
    Processing = 2,
    Finished = 3,
    Error = 4,
    Aborted = 5,
    ConnectionTimedOut = 6,
    TimedOut = 7,
}
