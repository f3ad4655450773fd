namespace Keel.Engine;

/// <summary>
/// Work that other threads (network, HTTP, file loads) hand to the main thread. Drained at one
/// fixed point of every frame, in the order it was posted; work posted while draining waits for
/// the next frame, so a chain of posts cannot stall a frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object _lock = new();
    private List<Action> _incoming = new();
    private List<Action> _draining = new();

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_lock) _incoming.Add(work);
    }

    public int Pending
    {
        get { lock (_lock) return _incoming.Count; }
    }

    public void Drain()
    {
        lock (_lock) (_incoming, _draining) = (_draining, _incoming);
        foreach (var work in _draining)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        _draining.Clear();
    }
}
