/*
 * Stores a local pose and derives the world pose from it through the parent chain. Setters for
 * world values convert them to local ones, and a change of pose or parent calls MarkDirty on the
 * subtree. The matrix is rebuilt by RefreshWorld when next read, parents first, while world
 * rotation and scale are multiplied up the chain on each read. SetParent also keeps the engine's
 * root list and the activity flags in step with the tree; AttachChildCopy and DetachFromParent
 * change links only, for SceneObjects to use while copying and destroying.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with children in
/// sibling order. The world matrix is cached and refreshed only after a change above it.
/// </summary>
[ScriptVisible]
public sealed class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// While this is set, it is set on every descendant too; MarkDirty relies on that. It can start
    /// as false because the identity matrix matches the default pose.
    /// </summary>
    private bool _worldDirty;

    internal Transform()
    {
    }

    [ScriptVisible]
    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    [ScriptVisible]
    public int ChildCount => _children.Count;

    [ScriptVisible]
    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    [ScriptVisible]
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Objects placed every frame mostly stay put; their subtrees then keep their world matrices.
            if (_localPosition == value) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    [ScriptVisible]
    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized on every write, so that rounding errors do not build up and turn into scale
        // in the matrix.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    [ScriptVisible]
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    [ScriptVisible]
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty) RefreshWorld();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix without an inverse, such as one with a zero scale, yields identity;
    /// InverseTransformPoint then returns its input unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    [ScriptVisible]
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // Converts with the parent's matrix, not this one's, as the local position is measured in
        // the parent's space. With an unrotated parent at x = 10 and scale 2, world x = 12 is
        // stored as 1.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    [ScriptVisible]
    public Quaternion Rotation
    {
        // The local rotation applies first, then the parent's: a local yaw of 30 degrees under a
        // parent yawed 90 gives 120. The setter undoes the parent's part, turning 120 back into
        // 30.
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAnglesValue
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The world scale, exact when no rotated parent scales unevenly.</summary>
    [ScriptVisible]
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    [ScriptVisible]
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    [ScriptVisible]
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    [ScriptVisible]
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    [ScriptVisible]
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    [ScriptVisible]
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>
    /// Uses the rotation only, so position and scale leave a direction's length unchanged.
    /// </summary>
    [ScriptVisible]
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    [ScriptVisible]
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>
    /// The delta is in world axes, since it is added to the world position.
    /// </summary>
    [ScriptVisible]
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns so that forward (+z) points at the target, keeping the world up as up.</summary>
    [ScriptVisible]
    public void LookAt(Vector3 target)
    {
        var forward = target - Position;
        // A target within about a millionth of a unit gives no usable direction to normalize, so
        // the rotation stays as it is.
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = EulerAngles.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    [ScriptVisible]
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent; meeting this transform, including when it is passed as its
        // own parent, would close a loop that Root and the matrix refresh could never leave.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant.");
        if (parent is not null && parent.GameObject.IsTemplate != GameObject.IsTemplate)
            throw new InvalidOperationException("Templates and scene objects cannot be mixed in one tree.");

        // Read before the links change, because all three are derived through the old parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        // Templates are not in the engine's root list and get no activity notices, so both steps
        // are skipped for them.
        var objects = GameObject.IsTemplate ? null : Engine.Current.Objects;

        if (_parent is null) objects?.RemoveRoot(GameObject);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) objects?.AddRoot(GameObject);
        else parent._children.Add(this);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            // Divides per axis: a world scale of 6 under a parent scale of 2 becomes a local 3.
            _localScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }
        // Needed even when the local pose is kept, since the world matrix now depends on another
        // parent.
        MarkDirty();
        // Comes last because its notices run component code, which must find links and pose
        // complete.
        objects?.RefreshActivity(GameObject);
    }

    /// <summary>
    /// For a root, this is its place in the engine's root list.
    /// </summary>
    [ScriptVisible]
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? Engine.Current.Objects.RootIndex(GameObject);

    [ScriptVisible]
    public void SetSiblingIndex(int index)
    {
        // Roots keep their order; this only moves a transform among its parent's children.
        if (_parent is null) return;
        _parent._children.Remove(this);
        // The index is clamped after the removal. Of three children two remain, so an index of 5
        // becomes 2 and appends; SetAsLastSibling relies on this.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    [ScriptVisible]
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    [ScriptVisible]
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash path of child names ("body/head/hat"), inactive ones included.</summary>
    [ScriptVisible]
    public Transform? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this
        // transform. At each level the first child with the name is followed, without going back
        // to try a later namesake.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Searches every descendant at any depth, inactive ones included, depth first.</summary>
    [ScriptVisible]
    public Transform? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name) return child;
            if (child.FindDeep(name) is { } found) return found;
        }
        return null;
    }

    [ScriptVisible]
    public bool IsChildOf(Transform ancestor)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Tests the starting object before its descendants, depth first. Without includeInactive, an
    /// inactive object rules out its whole subtree.
    /// </summary>
    internal static T? FindInTree<T>(Transform t, bool includeInactive) where T : class
    {
        if (!includeInactive && !t.GameObject.ActiveInHierarchy) return null;
        if (t.GameObject.GetComponent<T>() is { } match) return match;
        foreach (var child in t._children)
            if (FindInTree<T>(child, includeInactive) is { } found) return found;
        return null;
    }

    internal static void CollectInTree<T>(Transform t, bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !t.GameObject.ActiveInHierarchy) return;
        t.GameObject.GetComponents(results);
        foreach (var child in t._children) CollectInTree(child, includeInactive, results);
    }

    internal void CopyPoseFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkDirty();
    }

    /// <summary>
    /// Sends no notices and leaves the root list and the matrix alone. The child is a fresh copy
    /// that CopyPoseFrom has already marked for a refresh.
    /// </summary>
    internal void AttachChildCopy(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }

    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private void MarkDirty()
    {
        // A marked transform has only marked descendants, because a refresh clears the ancestors
        // first. The walk can therefore stop here, and moving an object repeatedly between reads
        // costs one walk.
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var child in _children) child.MarkDirty();
    }

    private void RefreshWorld()
    {
        // Vectors multiply from the left, so the order is scale, rotation, translation and then
        // the parent. The parent's getter refreshes it first if needed.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
        _worldDirty = false;
    }

    /// <summary>
    /// Returns the value undivided when the divisor is practically zero, which keeps infinities and
    /// NaN out of the local scale.
    /// </summary>
    private static float Divide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;
}
