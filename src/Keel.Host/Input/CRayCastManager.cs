using Keel.Engine;
using Keel.Host.Script;
using Keel.Host.Session;

namespace Keel.Host.Input;

/// <summary>
/// Turns the start of a single-finger tap into a hit in the 3D world: on that frame a ray from the
/// main camera through the tap is cast against every layer up to <see cref="rayDistance"/>, and a
/// hit goes to the subscribers of <see cref="EventCall_RayHit"/>, each time as a fresh copy.
/// </summary>
[ScriptVisible]
public sealed class CRayCastManager : Component
{
    public const string ObjectName = "CRayCastManager";

    private static readonly SessionSlot<CRayCastManager> Instance = new();

    [ScriptVisible] public float rayDistance = 100f;
    internal RaycastHit m_hit;
    private readonly object _subscribersLock = new();
    // Copied on change, so a subscriber may add or remove subscribers while being called.
    private EVENT_ELEMENT[] _subscribers = [];

    /// <summary>The instance, made with its own scene object on first request.</summary>
    [ScriptVisible]
    public static CRayCastManager GetInstance()
    {
        if (HostSession.Current.Get(Instance) is { IsAlive: true } existing) return existing;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var manager = go.AddComponent<CRayCastManager>();
        HostSession.Current.Set(Instance, manager);
        return manager;
    }

    [ScriptVisible]
    public static void RemoveInstance() => HostSession.Current.Clear(Instance);

    /// <summary>Hears every hit; adding and removing are safe while the list is being called.</summary>
    public event EVENT_ELEMENT? EventCall_RayHit
    {
        add
        {
            if (value is null) return;
            lock (_subscribersLock) _subscribers = [.. _subscribers, value];
        }
        remove
        {
            if (value is null) return;
            lock (_subscribersLock)
            {
                var at = Array.IndexOf(_subscribers, value);
                if (at < 0) return;
                var left = new EVENT_ELEMENT[_subscribers.Length - 1];
                Array.Copy(_subscribers, 0, left, 0, at);
                Array.Copy(_subscribers, at + 1, left, at, left.Length - at);
                _subscribers = left;
            }
        }
    }

    /// <summary>The scripts' way to subscribe to <see cref="EventCall_RayHit"/>.</summary>
    [ScriptVisible]
    public void AddRayHit(EVENT_ELEMENT? callback) => EventCall_RayHit += callback;

    [ScriptVisible]
    public void RemoveRayHit(EVENT_ELEMENT? callback) => EventCall_RayHit -= callback;

    /// <summary>The last hit.</summary>
    [ScriptVisible]
    public CRayHit GetHit() => CRayHit.From(m_hit);

    protected override void OnDestroy() => HostSession.Forget(Instance, this);

    protected override void Update()
    {
        if (!CInputMotion.DeviceInputDown(0)) return;
        if (!WorldPicker.Pick(CInputMotion.pos_screenTouch, rayDistance, out var hit)) return;
        m_hit = hit;
        var subscribers = _subscribers;
        for (var i = 0; i < subscribers.Length; i++) subscribers[i](CRayHit.From(hit));
    }
}
