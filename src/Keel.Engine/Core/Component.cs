using System.Collections;

namespace Keel.Engine;

/// <summary>
/// A behaviour attached to a scene object. The lifecycle is awake, enable, start (before the
/// first step), per-frame step, after-frame step, disable, destroy; steps run only while the
/// component is enabled and its object is active in the hierarchy.
/// </summary>
[ScriptVisible]
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Registered;
    internal bool SteppingOff;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal List<Coroutine>? Coroutines;

    [ScriptVisible]
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");

    [ScriptVisible]
    public Transform Transform => GameObject.Transform;

    [ScriptVisible]
    public string Name => GameObject.Name;

    /// <summary>Switching this off is how a component turns its own steps off while idle.</summary>
    [ScriptVisible]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is { IsAlive: true } go && !go.IsTemplate && go.ActiveInHierarchy && Awoken)
            {
                if (value) Engine.Current.Lifecycle.Enable(this);
                else Engine.Current.Lifecycle.Disable(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    [ScriptVisible]
    public bool IsActiveAndEnabled => _enabled && _gameObject is { ActiveInHierarchy: true };

    /// <summary>
    /// Takes the component out of its frame steps, or back in, while it stays enabled: for a
    /// component that idles between bursts of work without its users seeing it disabled.
    /// </summary>
    protected void SetStepping(bool stepping)
    {
        if (SteppingOff == !stepping) return;
        SteppingOff = !stepping;
        if (Registered) Engine.Current.Lifecycle.SetStepping(this, stepping);
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a fresh copy made by instancing, after every field was copied shallowly from
    /// the original. A type with mutable collections or references must copy or remap them here,
    /// so that the copy shares no state with its source.
    /// </summary>
    protected internal virtual void OnCopied(CloneMap map) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null && coroutine.Owner == this) coroutine.Stop();
    }

    public void StopAllCoroutines()
    {
        if (Coroutines is null) return;
        for (var i = Coroutines.Count - 1; i >= 0; i--) Coroutines[i].Stop();
    }

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal Component CopyFor(GameObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = owner;
        copy.IsAlive = true;
        copy.Awoken = false;
        copy.Started = false;
        copy.Registered = false;
        copy.SteppingOff = false;
        copy.UpdateSlot = -1;
        copy.LateUpdateSlot = -1;
        copy.Coroutines = null;
        return copy;
    }

    internal void MarkDestroyed() => IsAlive = false;

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name}";
}
