namespace Keel.Host.Session;

/// <summary>
/// Everything the host holds for one game client. A session is bound to the engine thread that
/// made it, the way the engine is; the statics that scripts see forward to
/// <see cref="Current"/>. Threads that the host starts capture their session when they start
/// instead of looking it up, so two clients in one process never share state.
/// </summary>
public sealed class HostSession
{
    [ThreadStatic]
    private static HostSession? _current;

    private object?[] _slots = new object?[SessionSlots.Count + 8];

    /// <summary>Makes a session and binds it to the calling thread.</summary>
    public HostSession()
    {
        _current = this;
    }

    public static HostSession Current =>
        _current ?? throw new InvalidOperationException("No host session runs on this thread.");

    public static bool HasCurrent => _current is not null;

    /// <summary>Binds this session to the calling thread (a test or bot driving it from elsewhere).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>Unbinds the calling thread from whatever session it had.</summary>
    public static void Unbind() => _current = null;

    /// <summary>The value held in <paramref name="slot"/>, or null when none was made yet.</summary>
    public T? Get<T>(SessionSlot<T> slot) where T : class =>
        slot.Index < _slots.Length ? (T?)_slots[slot.Index] : null;

    /// <summary>The value held in <paramref name="slot"/>, made by <paramref name="create"/> on first use.</summary>
    public T GetOrCreate<T>(SessionSlot<T> slot, Func<T> create) where T : class =>
        Get(slot) ?? Set(slot, create());

    public T Set<T>(SessionSlot<T> slot, T value) where T : class
    {
        Store(slot.Index, value);
        return value;
    }

    public void Clear<T>(SessionSlot<T> slot) where T : class
    {
        if (slot.Index < _slots.Length) _slots[slot.Index] = null;
    }

    /// <summary>Holds <paramref name="value"/> in the slot, or clears it for null (a replaceable variant).</summary>
    public void Replace<T>(SessionSlot<T> slot, T? value) where T : class
    {
        if (value is null) Clear(slot);
        else Set(slot, value);
    }

    /// <summary>Clears the slot of the calling thread's session when it still holds <paramref name="value"/> (a component that ends).</summary>
    public static void Forget<T>(SessionSlot<T> slot, T value) where T : class
    {
        if (_current is { } session && ReferenceEquals(session.Get(slot), value)) session.Clear(slot);
    }

    private void Store(int index, object value)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = value;
    }
}
