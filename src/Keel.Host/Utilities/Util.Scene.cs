/*
 * Gives scripts static helpers for looking up scene objects and components and for changing their
 * activity, parent, transform, layer and rendering. Most lookups answer null when the object or
 * child is missing, and the component helpers chain onto the child helpers, so a miss at one step
 * passes through to the result. The setters write straight to the object they are given and do not
 * check it for null. The only state held here is the cache of types by name, which GetType fills
 * and the Transform overload of GetComponent relies on.
 */
using System.Numerics;
using System.Reflection;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Utilities;

public static partial class Util
{
    // Types are the same for every client; clients on several engine threads share this cache.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type?> TypesByName = new();

    /// <summary>The children of the scene object with this name, keyed 1 to n; empty when there is none.</summary>
    [ScriptVisible]
    public static Dictionary<int, Transform> getTransChildren(string name)
    {
        // Keys are the child's position plus one, so three children get 1, 2 and 3. Activity is
        // not checked here, so inactive children are listed too.
        var children = new Dictionary<int, Transform>();
        var found = GameObject.Find(name);
        if (found is null) return children;
        var list = found.Transform.Children;
        for (var i = 0; i < list.Count; i++) children.Add(i + 1, list[i]);
        return children;
    }

    /// <summary>The children keyed 1, 2, ... without gaps; inactive ones only when asked for.</summary>
    [ScriptVisible]
    public static Dictionary<int, Transform>? getTransChildren(GameObject? go, bool includeInactive)
    {
        // A null object gives null here, whereas the overload that takes a name gives an empty
        // dictionary when it finds nothing; callers must handle both.
        if (go is null) return null;
        // The key comes from the count so far, not from the child's position. With children A, B
        // (inactive) and C and includeInactive false, A gets 1 and C gets 2.
        var children = new Dictionary<int, Transform>();
        foreach (var child in go.Transform.Children)
            if (includeInactive || child.GameObject.ActiveSelf) children.Add(children.Count + 1, child);
        return children;
    }

    /// <summary>One slot per child; an inactive child's slot stays empty unless inactive ones are asked for.</summary>
    [ScriptVisible]
    public static Transform?[] GetChildren(Transform transform, bool includeInactive)
    {
        // Slots are zero-based and match the child positions. A, B (inactive) and C give A, null,
        // C when inactive ones are left out, so callers must expect null slots.
        var children = new Transform?[transform.ChildCount];
        for (var i = 0; i < children.Length; i++)
        {
            var child = transform.GetChild(i);
            if (includeInactive || child.GameObject.ActiveSelf) children[i] = child;
        }
        return children;
    }

    /// <summary>The child at a path, else the first transform of that name in the whole tree (inactive ones included).</summary>
    [ScriptVisible]
    public static Transform? GetTarnsformByName(Transform transform, string pName) =>
        transform.Find(pName) ?? (transform.Name == pName ? transform : transform.FindDeep(pName));

    [ScriptVisible]
    public static GameObject? GetChildGO(string child_name, GameObject? go) => go?.Transform.Find(child_name)?.GameObject;

    [ScriptVisible]
    public static GameObject? GetChildGO(string child_name, Transform? transform) => transform?.Find(child_name)?.GameObject;

    /// <summary>
    /// The child is found first and the component then looked up on it by name; a null object, a
    /// missing child or a missing component all end in null.
    /// </summary>
    [ScriptVisible]
    public static Component? GetChildComp(string comp_name, string child_name, GameObject? go) =>
        GetChildGO(child_name, go)?.GetComponent(comp_name);

    [ScriptVisible]
    public static Component? GetChildComp(string comp_name, string child_name, Transform? transform) =>
        GetChildGO(child_name, transform)?.GetComponent(comp_name);

    [ScriptVisible]
    public static Component? GetComponent(string comp_name, Transform? transform)
    {
        // The name is resolved through the type cache before the transform is checked, so a null
        // name throws even when the transform is null too. The GameObject overload bypasses this
        // cache and hands the name to the engine.
        var type = GetType(comp_name);
        return type is null || transform is null ? null : transform.GameObject.GetComponent(type);
    }

    [ScriptVisible]
    public static Component? GetComponent(string comp_name, GameObject? go) => go?.GetComponent(comp_name);

    /// <summary>The host class of that name, else the engine's type of that name, else none.</summary>
    [ScriptVisible]
    public static Type? GetType(string comp_name)
    {
        // Failed lookups are cached as null as well, so a name that was not found once stays
        // unresolved for the life of the process. Threads that miss at the same time each search
        // and store the same answer.
        if (TypesByName.TryGetValue(comp_name, out var known)) return known;
        // The order decides clashes: a host class hides an engine type with the same short name.
        // The first two searches compare names without a namespace, so a namespace-qualified name
        // can only match in the last step.
        var type = FindType(typeof(Util).Assembly, comp_name) ?? FindType(typeof(GameObject).Assembly, comp_name) ?? Type.GetType(comp_name);
        TypesByName[comp_name] = type;
        return type;
    }

    /// <summary>
    /// Looks at public types only, nested ones included, and takes the first whose short name
    /// matches exactly, including case.
    /// </summary>
    private static Type? FindType(Assembly assembly, string name)
    {
        foreach (var type in assembly.GetExportedTypes())
            if (type.Name == name) return type;
        return null;
    }

    [ScriptVisible]
    public static void SetActiveSelf(GameObject go, bool value)
    {
        // Compares the object's own flag, not whether its parents are active, and skips the call
        // when nothing would change.
        if (go.ActiveSelf != value) go.SetActive(value);
    }

    [ScriptVisible]
    public static void SetActiveChild(GameObject go, string child_name, bool value)
    {
        // A missing child is ignored silently. The child is looked up by path, so it need not be a
        // direct child.
        var child = GetChildGO(child_name, go);
        if (child is not null) SetActiveSelf(child, value);
    }

    [ScriptVisible]
    public static void SetParent(GameObject go, Transform? parent) => Reparent(go, parent);

    [ScriptVisible]
    public static void SetParent(GameObject go, GameObject? parent) => Reparent(go, parent?.Transform);

    [ScriptVisible]
    public static void SetParent(GameObject go, Component? parent) => Reparent(go, parent?.Transform);

    private static void Reparent(GameObject go, Transform? parent)
    {
        // The local values are kept rather than the world ones, so local rotation and scale
        // survive the move and take effect under the new parent. The position is then zeroed,
        // which puts the object at the parent's origin.
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>
    /// One number fills all three axes: 2 gives the local position (2, 2, 2).
    /// </summary>
    [ScriptVisible]
    public static void SetPos(GameObject go, float p) => go.Transform.LocalPosition = new Vector3(p);

    [ScriptVisible]
    public static void SetPos(GameObject go, float x, float y, float z) => go.Transform.LocalPosition = new Vector3(x, y, z);

    [ScriptVisible]
    public static void SetPos(Transform transform, float x, float y, float z) => transform.LocalPosition = new Vector3(x, y, z);

    [ScriptVisible]
    public static void SetScale(GameObject go, float x, float y, float z) => go.Transform.LocalScale = new Vector3(x, y, z);

    [ScriptVisible]
    public static void SetScale(Transform transform, float x, float y, float z) => transform.LocalScale = new Vector3(x, y, z);

    [ScriptVisible]
    public static void SetScale(GameObject go, float size) => go.Transform.LocalScale = new Vector3(size);

    [ScriptVisible]
    public static void SetRotation(GameObject go, float x, float y, float z) =>
        go.Transform.LocalRotation = EulerAngles.ToQuaternion(new Vector3(x, y, z));

    [ScriptVisible]
    public static void SetEuler(GameObject go, float x, float y, float z) => go.Transform.LocalEulerAngles = new Vector3(x, y, z);

    [ScriptVisible]
    public static void SetEuler(Transform transform, float x, float y, float z) => transform.LocalEulerAngles = new Vector3(x, y, z);

    /// <summary>Sets the named layer on the object and every descendant, inactive ones included; an unknown name changes nothing.</summary>
    [ScriptVisible]
    public static void ChangeLayer(GameObject go, string pLayer)
    {
        var layer = Layers.NameToLayer(pLayer);
        // Stopping here keeps a negative index from being written to the whole tree.
        if (layer < 0)
        {
            DB.LogError("ChangeLayer: no layer named " + pLayer);
            return;
        }
        ChangeLayer(go, layer);
    }

    [ScriptVisible]
    public static void ChangeLayer(GameObject go, int intLayer)
    {
        // The object is set first, then each child's subtree by recursion, without an activity
        // check.
        go.Layer = intLayer;
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) ChangeLayer(children[i].GameObject, intLayer);
    }

    /// <summary>Sets the render queue of every material of every renderer on the object and its active descendants.</summary>
    [ScriptVisible]
    public static void ChangeRenderQueue(GameObject go, int queue)
    {
        // Empty material slots are skipped, so a renderer with a missing material does not stop
        // the rest from being set.
        foreach (var renderer in go.GetComponentsInChildren<Renderer>())
            foreach (var material in renderer.Materials)
                if (material is not null) material.RenderQueue = queue;
    }

    /// <summary>Multiplies the particle system's start-size multiplier by the scale.</summary>
    [ScriptVisible]
    public static void ScaleParticle(ParticleSystem main, float scale) => main.StartSizeMultiplier *= scale;
}
