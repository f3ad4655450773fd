namespace Keel.Engine;

/// <summary>
/// The draw calls of one camera for one frame, in drawing order after <see cref="Sort"/>: render
/// queue, then sorting order, then back to front for transparent items; items equal in all
/// three sort by material and mesh when opaque (so that equal draws sit together and can be
/// drawn as one instanced batch), and otherwise keep the order they were added in. Reused from frame to frame without allocating.
/// </summary>
public sealed class DrawList
{
    private Entry[] _entries = new Entry[64];

    public int Count { get; private set; }

    public ref readonly DrawItem this[int index] => ref _entries[index].Item;

    public void Add(in DrawItem item)
    {
        if (Count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[Count] = new Entry { Item = item, Sequence = Count };
        Count++;
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, Count);
        Count = 0;
    }

    // A comparer object makes the sort wrap it in a new delegate every call; a cached delegate does not allocate.
    public void Sort() => _entries.AsSpan(0, Count).Sort(EntryOrder.Comparison);

    private struct Entry
    {
        public DrawItem Item;
        public int Sequence;
    }

    private sealed class EntryOrder : IComparer<Entry>
    {
        public static readonly Comparison<Entry> Comparison = new EntryOrder().Compare;

        public int Compare(Entry x, Entry y)
        {
            ref readonly var a = ref x.Item;
            ref readonly var b = ref y.Item;
            var order = a.RenderQueue.CompareTo(b.RenderQueue);
            if (order != 0) return order;
            order = a.SortingOrder.CompareTo(b.SortingOrder);
            if (order != 0) return order;
            if (a.IsTransparent)
            {
                order = b.Depth.CompareTo(a.Depth);
                if (order != 0) return order;
            }
            else
            {
                order = a.Material.BatchId.CompareTo(b.Material.BatchId);
                if (order != 0) return order;
                order = a.Mesh.BatchId.CompareTo(b.Mesh.BatchId);
                if (order != 0) return order;
                order = a.SubMesh.CompareTo(b.SubMesh);
                if (order != 0) return order;
            }
            return x.Sequence.CompareTo(y.Sequence);
        }
    }
}
