/*
 * Keeps one engine's root list and carries out lookup by name or tag, activity changes,
 * destruction and deep copying. RefreshActivity compares the state an object should have with its
 * stored flag and passes a change to SetActivity, which walks the tree and lets Lifecycle send the
 * notices. Destroy only queues an object; RunPendingDestroys later hands the queue to
 * DestroyImmediate. Instantiate builds a copy with CopyTree, links it in, and only then calls
 * RefreshActivity to wake it. Notices run component code that can call back into this class, so
 * the order of steps matters.
 */
namespace Keel.Engine;

/// <summary>
/// The live scene objects of one engine: the roots in order, activity changes with their
/// notices, destruction (deferred and immediate) and instancing.
/// </summary>
public sealed class SceneObjects
{
    private readonly Engine _engine;
    private readonly List<GameObject> _roots = new();
    /// <summary>
    /// Requests gather in _pendingDestroys while _destroying is enumerated, so a notice can ask for
    /// another destroy without changing the list under the foreach.
    /// </summary>
    private readonly List<EngineObject> _pendingDestroys = new();
    private readonly List<EngineObject> _destroying = new();
    private readonly CloneMap _cloneMap = new();
    private readonly List<(Component Original, Component Copy)> _copiedComponents = new();

    internal SceneObjects(Engine engine) => _engine = engine;

    /// <summary>
    /// A live view of the list, not a snapshot: it changes as roots are added, removed or
    /// destroyed.
    /// </summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject obj) => _roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal int RootIndex(GameObject obj) => _roots.IndexOf(obj);

    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
            if (FindActive(root.Transform, name) is { } found) return found.GameObject;
        return null;
    }

    private static Transform? FindActive(Transform t, string name)
    {
        // An inactive object makes its whole subtree inactive, so the search can stop here. The
        // object itself is tested before its children, which gives the topmost match on a branch.
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.Name == name) return t;
        foreach (var child in t.Children)
            if (FindActive(child, name) is { } found) return found;
        return null;
    }

    public GameObject[] FindWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var root in _roots) CollectTagged(root.Transform, tag, found);
        return found.ToArray();
    }

    private static void CollectTagged(Transform t, string tag, List<GameObject> found)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.Tag == tag) found.Add(t.GameObject);
        foreach (var child in t.Children) CollectTagged(child, tag, found);
    }

    /// <summary>Re-derives active-in-hierarchy below <paramref name="obj"/> and sends enable or disable notices where it changed.</summary>
    internal void RefreshActivity(GameObject obj)
    {
        var parent = obj.Transform.Parent;
        // An object is active only if its own flag and its parent's derived flag are both set: a
        // switched-on child of an inactive parent stays inactive. A root depends on its own flag
        // alone.
        var active = obj.ActiveSelfFlag && (parent is null || parent.GameObject.ActiveInHierarchyFlag);
        if (active == obj.ActiveInHierarchyFlag) return;
        SetActivity(obj, active);
    }

    /// <summary>
    /// Stores the new flag before any notice goes out, so code run by a notice already reads the
    /// new state.
    /// </summary>
    private void SetActivity(GameObject obj, bool active)
    {
        obj.ActiveInHierarchyFlag = active;
        var components = obj.Components;
        // Each notice may destroy the object, switch it back or add components. The conditions are
        // therefore tested again on every turn, and the remaining components get no outdated
        // notice.
        for (var i = 0; i < components.Count && obj.IsAlive && obj.ActiveInHierarchyFlag == active; i++)
        {
            var component = components[i];
            if (active)
            {
                // Wake also enables a component that is switched on, so only those already awake
                // need Enable here.
                if (!component.Awoken) _engine.Lifecycle.Wake(component);
                else if (component.Enabled) _engine.Lifecycle.Enable(component);
            }
            else
            {
                _engine.Lifecycle.Disable(component);
                component.StopAllCoroutines();
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelfFlag && child.ActiveInHierarchyFlag != active) SetActivity(child, active);
        }
    }

    /// <summary>
    /// Only queues the object, which stays alive and usable until RunPendingDestroys. Queuing it
    /// twice does no harm, because DestroyImmediate ignores what is already destroyed.
    /// </summary>
    internal void Destroy(EngineObject obj) => _pendingDestroys.Add(obj);

    /// <summary>The fixed point of the frame where deferred destroys happen, including those asked for meanwhile.</summary>
    internal void RunPendingDestroys()
    {
        // Repeats until a round queues nothing more. If destroying A makes its OnDestroy queue B,
        // B goes in the second round of the same call.
        while (_pendingDestroys.Count > 0)
        {
            _destroying.AddRange(_pendingDestroys);
            _pendingDestroys.Clear();
            foreach (var obj in _destroying) DestroyImmediate(obj);
            _destroying.Clear();
        }
    }

    internal void DestroyImmediate(EngineObject obj)
    {
        if (!obj.IsAlive) return;
        switch (obj)
        {
            // Transform is itself a Component, so this case must come first. An object cannot
            // exist without its transform, so destroying one destroys the whole object.
            case Transform transform:
                DestroyImmediate(transform.GameObject);
                break;
            case Component component:
                DestroyComponent(component);
                component.GameObject.RemoveComponent(component);
                break;
            case GameObject gameObject:
                // The whole tree is switched off first, so disable notices go out before
                // DestroyTree marks anything as destroyed.
                if (gameObject.ActiveInHierarchyFlag) SetActivity(gameObject, false);
                DestroyTree(gameObject);
                // Only the top of the tree is unlinked, and only after DestroyTree, which still
                // walks the child lists.
                if (gameObject.Transform.Parent is null) _roots.Remove(gameObject);
                else gameObject.Transform.DetachFromParent();
                break;
        }
    }

    private void DestroyTree(GameObject obj)
    {
        obj.MarkDestroyed();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) DestroyComponent(components[i]);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) DestroyTree(children[i].GameObject);
    }

    private void DestroyComponent(Component component)
    {
        // Disable does nothing for a component that is no longer registered, so one already
        // switched off by SetActivity gets no second OnDisable.
        _engine.Lifecycle.Disable(component);
        component.StopAllCoroutines();
        component.MarkDestroyed();
        // A component that was never woken gets no OnDestroy, which keeps the notice paired with
        // Awake.
        if (component.Awoken) Lifecycle.Call(component, static c => c.OnDestroy());
    }

    /// <summary>Destroys every root that is not kept across scene loads.</summary>
    internal void DestroyUnkept()
    {
        // Goes backwards so that removing a root does not shift those still to visit. The bounds
        // test covers a notice that removes further roots.
        for (var i = _roots.Count - 1; i >= 0; i--)
            if (i < _roots.Count && !_roots[i].KeptAcrossScenes) DestroyImmediate(_roots[i]);
    }

    /// <summary>
    /// A deep copy of the tree under <paramref name="original"/>: every object and component is
    /// copied, references into the tree are remapped to the copies and the rest are kept.
    /// </summary>
    internal GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays)
    {
        if (!original.IsAlive) throw new InvalidOperationException($"\"{original.Name}\" was destroyed.");
        try
        {
            var copy = CopyTree(original.Transform);
            // Runs once the whole tree is copied, since a component may refer to an object that
            // comes later in the walk and the map must already hold its copy.
            foreach (var (_, component) in _copiedComponents) Lifecycle.Call(component, _cloneMap, static (c, map) => c.OnCopied(map));
            // Awake below may instance other objects; this copy's bookkeeping must not be seen (or copied again) by them.
            _cloneMap.Clear();
            _copiedComponents.Clear();

            var pose = original.Transform;
            if (parent is not null)
            {
                parent.AttachChildCopy(copy.Transform);
                // The world pose is assigned after attaching, because the setters convert it with
                // the new parent. Templates keep their copied local pose whatever the argument
                // says.
                if (worldPositionStays && !original.IsTemplate)
                {
                    copy.Transform.Position = pose.Position;
                    copy.Transform.Rotation = pose.Rotation;
                }
            }
            else
            {
                _roots.Add(copy);
            }
            // Wakes the copy, so it comes last: Awake and OnEnable then find it placed and linked.
            RefreshActivity(copy);
            return copy;
        }
        finally
        {
            _cloneMap.Clear();
            _copiedComponents.Clear();
        }
    }

    private GameObject CopyTree(Transform source)
    {
        var original = source.GameObject;
        var copy = GameObject.CreateDetached(original);
        _cloneMap.Add(original, copy);
        _cloneMap.Add(source, copy.Transform);
        copy.Transform.CopyPoseFrom(source);
        var components = original.Components;
        // Starts at 1 because the copy already has its transform, which was mapped and given its
        // pose above.
        for (var i = 1; i < components.Count; i++)
        {
            var component = components[i].CopyFor(copy);
            copy.AddCopiedComponent(component);
            _cloneMap.Add(components[i], component);
            _copiedComponents.Add((components[i], component));
        }
        foreach (var child in source.Children) copy.Transform.AttachChildCopy(CopyTree(child).Transform);
        return copy;
    }
}
