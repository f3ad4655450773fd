using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// A tree of boxes over numbered items (triangles of a mesh, colliders of a world), built by
/// splitting at the median of the longest axis. Queries walk it with a fixed stack and call a
/// struct visitor, so they allocate nothing. Items can move a little without a rebuild
/// (<see cref="Refit"/>).
/// </summary>
internal sealed class BoundingVolumeHierarchy
{
    private const int LeafSize = 4;
    private const int StackSize = 64;

    private struct Node
    {
        public Bounds Box;
        public int Parent;
        // Leaf: First is the first slot in _order and Count > 0. Inner: First is the left child, the right child follows it.
        public int First;
        public int Count;
    }

    private Node[] _nodes = [];
    private int _nodeCount;
    private int[] _order = [];
    private int[] _leafOf = [];
    private Bounds[] _items = [];
    private Vector3[] _centres = [];

    public int ItemCount { get; private set; }

    /// <summary>Builds over the first <paramref name="count"/> boxes; the tree keeps no reference to the array.</summary>
    public void Build(ReadOnlySpan<Bounds> items)
    {
        var count = items.Length;
        ItemCount = count;
        if (_items.Length < count)
        {
            var size = Math.Max(count, _items.Length * 2);
            _items = new Bounds[size];
            _centres = new Vector3[size];
            _order = new int[size];
            _leafOf = new int[size];
            _nodes = new Node[Math.Max(1, 2 * size)];
        }
        for (var i = 0; i < count; i++)
        {
            _items[i] = items[i];
            _centres[i] = items[i].Center;
            _order[i] = i;
        }
        _nodeCount = 0;
        if (count == 0) return;
        Split(NewNode(-1), 0, count);
    }

    private int NewNode(int parent)
    {
        var index = _nodeCount++;
        _nodes[index] = new Node { Parent = parent };
        return index;
    }

    private void Split(int node, int first, int count)
    {
        var box = Bounds.Empty;
        var centres = Bounds.Empty;
        for (var i = first; i < first + count; i++)
        {
            box.Encapsulate(_items[_order[i]]);
            centres.Encapsulate(_centres[_order[i]]);
        }
        _nodes[node].Box = box;
        if (count <= LeafSize)
        {
            MakeLeaf(node, first, count);
            return;
        }
        var size = centres.Size;
        var axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        if (size[axis] <= 0f)
        {
            // Items piled on one point cannot be told apart by a split.
            MakeLeaf(node, first, count);
            return;
        }
        var half = count / 2;
        SelectNth(first, first + count - 1, first + half, axis);
        var left = NewNode(node);
        var right = NewNode(node);
        _nodes[node].First = left;
        _nodes[node].Count = 0;
        Split(left, first, half);
        Split(right, first + half, count - half);
    }

    private void MakeLeaf(int node, int first, int count)
    {
        _nodes[node].First = first;
        _nodes[node].Count = count;
        for (var i = first; i < first + count; i++) _leafOf[_order[i]] = node;
    }

    /// <summary>Quickselect on the centres' axis, so that slot n holds the median and smaller ones lie before it.</summary>
    private void SelectNth(int low, int high, int n, int axis)
    {
        while (high > low)
        {
            var pivot = _centres[_order[(low + high) >> 1]][axis];
            int i = low, j = high;
            while (i <= j)
            {
                while (_centres[_order[i]][axis] < pivot) i++;
                while (_centres[_order[j]][axis] > pivot) j--;
                if (i > j) break;
                (_order[i], _order[j]) = (_order[j], _order[i]);
                i++;
                j--;
            }
            if (n <= j) high = j;
            else if (n >= i) low = i;
            else return;
        }
    }

    /// <summary>Takes an item's new box and widens or narrows its ancestors to fit.</summary>
    public void Refit(int item, in Bounds box)
    {
        _items[item] = box;
        var node = _leafOf[item];
        var leaf = Bounds.Empty;
        ref var n = ref _nodes[node];
        for (var i = n.First; i < n.First + n.Count; i++) leaf.Encapsulate(_items[_order[i]]);
        n.Box = leaf;
        for (var parent = n.Parent; parent >= 0; parent = _nodes[parent].Parent)
        {
            ref var p = ref _nodes[parent];
            var joined = _nodes[p.First].Box;
            joined.Encapsulate(_nodes[p.First + 1].Box);
            p.Box = joined;
        }
    }

    /// <summary>
    /// Visits the items whose boxes the ray enters within the current limit, nearer subtrees first.
    /// The visitor answers the new limit (its nearest hit so far, or the limit unchanged).
    /// </summary>
    public void Raycast<T>(Vector3 origin, Vector3 direction, float maxDistance, ref T visitor) where T : struct, IRayVisitor
    {
        if (_nodeCount == 0) return;
        var inverse = Bounds.SafeInverse(direction);
        Span<int> stack = stackalloc int[StackSize];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[stack[--top]];
            if (!node.Box.IntersectRay(origin, inverse, maxDistance, out _)) continue;
            if (node.Count > 0)
            {
                for (var i = node.First; i < node.First + node.Count; i++)
                    maxDistance = visitor.Visit(_order[i], maxDistance);
                continue;
            }
            var left = node.First;
            var right = left + 1;
            var hitLeft = _nodes[left].Box.IntersectRay(origin, inverse, maxDistance, out var tl);
            var hitRight = _nodes[right].Box.IntersectRay(origin, inverse, maxDistance, out var tr);
            if (top + 2 > StackSize)
            {
                // Deeper than any median-split tree of a sane size; keep going without ordering.
                if (hitLeft) maxDistance = VisitSubtree(left, origin, inverse, maxDistance, ref visitor);
                if (hitRight) maxDistance = VisitSubtree(right, origin, inverse, maxDistance, ref visitor);
                continue;
            }
            // The nearer child goes on top so that its hits shorten the search of the other.
            if (hitLeft && hitRight)
            {
                if (tl <= tr) { stack[top++] = right; stack[top++] = left; }
                else { stack[top++] = left; stack[top++] = right; }
            }
            else if (hitLeft) stack[top++] = left;
            else if (hitRight) stack[top++] = right;
        }
    }

    private float VisitSubtree<T>(int index, Vector3 origin, Vector3 inverse, float maxDistance, ref T visitor) where T : struct, IRayVisitor
    {
        ref readonly var node = ref _nodes[index];
        if (!node.Box.IntersectRay(origin, inverse, maxDistance, out _)) return maxDistance;
        if (node.Count > 0)
        {
            for (var i = node.First; i < node.First + node.Count; i++) maxDistance = visitor.Visit(_order[i], maxDistance);
            return maxDistance;
        }
        maxDistance = VisitSubtree(node.First, origin, inverse, maxDistance, ref visitor);
        return VisitSubtree(node.First + 1, origin, inverse, maxDistance, ref visitor);
    }

    /// <summary>Visits every item whose box overlaps the given box.</summary>
    public void Overlap<T>(in Bounds box, ref T visitor) where T : struct, IOverlapVisitor
    {
        if (_nodeCount == 0) return;
        Span<int> stack = stackalloc int[StackSize];
        var top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref _nodes[index];
            if (!node.Box.Overlaps(box)) continue;
            if (node.Count > 0)
            {
                for (var i = node.First; i < node.First + node.Count; i++)
                    if (_items[_order[i]].Overlaps(box)) visitor.Visit(_order[i]);
                continue;
            }
            if (top + 2 > StackSize)
            {
                OverlapSubtree(node.First, box, ref visitor);
                OverlapSubtree(node.First + 1, box, ref visitor);
                continue;
            }
            stack[top++] = node.First;
            stack[top++] = node.First + 1;
        }
    }

    private void OverlapSubtree<T>(int index, in Bounds box, ref T visitor) where T : struct, IOverlapVisitor
    {
        ref readonly var node = ref _nodes[index];
        if (!node.Box.Overlaps(box)) return;
        if (node.Count > 0)
        {
            for (var i = node.First; i < node.First + node.Count; i++)
                if (_items[_order[i]].Overlaps(box)) visitor.Visit(_order[i]);
            return;
        }
        OverlapSubtree(node.First, box, ref visitor);
        OverlapSubtree(node.First + 1, box, ref visitor);
    }
}
