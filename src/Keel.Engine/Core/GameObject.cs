namespace Keel.Engine;

/// <summary>
/// A scene object: a name, a layer, a tag, an own active flag and a list of components whose
/// first is always its <see cref="Transform"/>. Templates (loaded assets) sit outside the scene
/// and never receive lifecycle notices; instancing one makes a live copy.
/// </summary>
[ScriptVisible]
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(2);
    private int _layer;
    internal bool ActiveSelfFlag = true;
    internal bool ActiveInHierarchyFlag;
    internal bool KeptAcrossScenes;

    [ScriptVisible]
    public string Name { get; set; }

    [ScriptVisible]
    public string Tag { get; set; } = "Untagged";

    [ScriptVisible]
    public Transform Transform { get; }

    public bool IsTemplate { get; }

    /// <summary>Creates an active object at the root of the current scene.</summary>
    [ScriptVisible]
    public GameObject(string name = "GameObject") : this(name, template: false)
    {
    }

    private GameObject(string name, bool template, bool register = true)
    {
        Name = name;
        IsTemplate = template;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (template || !register) return;
        Engine.Current.Objects.AddRoot(this);
        ActiveInHierarchyFlag = true;
    }

    /// <summary>A scene object outside any tree and not yet active, for instancing to fill and attach.</summary>
    internal static GameObject CreateDetached(GameObject original) => new(original.Name, template: false, register: false)
    {
        Tag = original.Tag,
        _layer = original._layer,
        ActiveSelfFlag = original.ActiveSelfFlag,
    };

    /// <summary>Creates an object outside the scene, to be instanced later.</summary>
    public static GameObject CreateTemplate(string name) => new(name, template: true);

    [ScriptVisible]
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < Layers.Count ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
    }

    [ScriptVisible]
    public bool ActiveSelf => ActiveSelfFlag;

    [ScriptVisible]
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    public IReadOnlyList<Component> Components => _components;

    [ScriptVisible]
    public void SetActive(bool active)
    {
        if (ActiveSelfFlag == active) return;
        ActiveSelfFlag = active;
        if (!IsTemplate && IsAlive) Engine.Current.Objects.RefreshActivity(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot create {type}.", nameof(type))));

    private Component AddComponent(Component component)
    {
        if (!IsAlive) throw new InvalidOperationException($"\"{Name}\" was destroyed.");
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.Attach(this);
        _components.Add(component);
        if (!IsTemplate && ActiveInHierarchyFlag) Engine.Current.Lifecycle.Wake(component);
        return component;
    }

    internal void AddCopiedComponent(Component component) => _components.Add(component);

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
            if (type.IsInstanceOfType(component)) return component;
        return null;
    }

    /// <summary>Finds a component by the simple name of its type or of one of its base types.</summary>
    [ScriptVisible]
    public Component? GetComponent(string typeName)
    {
        foreach (var component in _components)
            for (var type = component.GetType(); type != typeof(EngineObject) && type is not null; type = type.BaseType)
                if (type.Name == typeName) return component;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
            if (component is T match) results.Add(match);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Transform.FindInTree<T>(Transform, includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        Transform.CollectInTree(Transform, includeInactive, results);
        return results;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/> into a list the caller keeps, which is cleared first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Transform.CollectInTree(Transform, includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } match) return match;
        return null;
    }

    /// <summary>The first active scene object with this name, searching the whole scene.</summary>
    [ScriptVisible]
    public static GameObject? Find(string name) => Engine.Current.Objects.Find(name);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.Objects.FindWithTag(tag);

    /// <summary>Keeps a root object (and its tree) alive across single-mode scene loads.</summary>
    [ScriptVisible]
    public static void DontDestroyOnLoad(GameObject obj) => obj.Transform.Root.GameObject.KeptAcrossScenes = true;

    /// <summary>Delivers a message to the named method of every component of this object; a missing method is not an error.</summary>
    public void SendMessage(string method, object? argument = null) => MessageDelivery.Deliver(this, method, argument);

    internal void MarkDestroyed() => IsAlive = false;

    public override string ToString() => Name;
}
