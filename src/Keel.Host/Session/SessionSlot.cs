namespace Keel.Host.Session;

/// <summary>
/// A typed key for one piece of per-client state held by <see cref="HostSession"/>. A class keeps
/// its slot in a static readonly field: the key is shared, the value is per session, and a look-up
/// is one array index, so <c>GetInstance</c> stays cheap on frame paths.
/// </summary>
public sealed class SessionSlot<T> where T : class
{
    internal int Index { get; } = SessionSlots.Next();
}

internal static class SessionSlots
{
    private static int _count;

    public static int Count => Volatile.Read(ref _count);

    public static int Next() => Interlocked.Increment(ref _count) - 1;
}
