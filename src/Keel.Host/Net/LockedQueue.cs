namespace Keel.Host.Net;

/// <summary>A first-in-first-out queue shared by the network and main threads; each operation holds its own lock whole.</summary>
internal sealed class LockedQueue<T> where T : CByteBuffer
{
    private readonly Queue<T> _items = new();

    public int Count
    {
        get { lock (_items) return _items.Count; }
    }

    public void Enqueue(T item)
    {
        lock (_items) _items.Enqueue(item);
    }

    public T? Dequeue()
    {
        lock (_items) return _items.TryDequeue(out var item) ? item : null;
    }

    /// <summary>Adds a free object; false when it is already in a free pool (a second return would hand it out twice).</summary>
    public bool ReturnFree(T item)
    {
        lock (_items)
        {
            if (item.InFreePool) return false;
            item.InFreePool = true;
            _items.Enqueue(item);
            return true;
        }
    }

    public T? TakeFree()
    {
        lock (_items)
        {
            if (!_items.TryDequeue(out var item)) return null;
            item.InFreePool = false;
            return item;
        }
    }

    public void Clear()
    {
        lock (_items)
        {
            foreach (var item in _items) item.InFreePool = false;
            _items.Clear();
        }
    }
}
