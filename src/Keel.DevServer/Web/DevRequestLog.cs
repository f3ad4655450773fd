using System.Collections.Concurrent;

namespace Keel.DevServer.Web;

/// <summary>Every request the services received, in arrival order, so that tests can see what was sent.</summary>
public sealed class DevRequestLog
{
    private readonly ConcurrentQueue<DevReceivedRequest> _requests = new();

    public IReadOnlyList<DevReceivedRequest> All => _requests.ToArray();

    public int CountOf(string path) => _requests.Count(r => r.Path == path);

    public void Clear() => _requests.Clear();

    internal void Add(DevReceivedRequest request) => _requests.Enqueue(request);
}
