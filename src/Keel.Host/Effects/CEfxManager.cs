using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Camera;
using Keel.Host.Session;

namespace Keel.Host.Effects;

/// <summary>
/// The owner of effect instances: hands out idle instances by asset name (the most recently
/// returned first), caps how many effects show at once (in all and per name), starts them at once
/// or after a delay, finds them by key, takes them back when they end, are stopped or destroyed,
/// and destroys idle ones on request. Its frame step runs only while something is delayed or queued.
/// </summary>
[ScriptVisible]
public sealed partial class CEfxManager : Component
{
    public const string PoolName = "PoolEffect";

    private static readonly SessionSlot<CEfxManager> Instance = new();

    [ScriptVisible] public int m_MaxCount = 10;
    [ScriptVisible] public int m_SMaxCount = 3;
    [ScriptVisible] public int m_curShowCount;
    public Dictionary<string, List<CEController>> m_unUseList = new(StringComparer.Ordinal);
    public Dictionary<string, int> m_singleCount = new(StringComparer.Ordinal);
    public Dictionary<string, CEController> m_useKeyDic = new(StringComparer.Ordinal);
    public List<CEController> m_useList = new();
    public List<CEController> m_lstOrder = new();
    public List<CEController> m_waitRecycleList = new();
    public Transform? m_poolTF;
    [ScriptVisible] public int m_layerInt;
    [ScriptVisible] public bool efxOff;
    private readonly List<CEController> _walk = new();

    /// <summary>The manager, made on the main camera's object on first use; null while there is no main camera.</summary>
    [ScriptVisible]
    public static CEfxManager? GetInstance()
    {
        if (Existing is { } manager) return manager;
        if (CCameraControl.GetInstance() is not { IsAlive: true, mainCamera: { IsAlive: true } camera }) return null;
        manager = camera.GameObject.AddComponent<CEfxManager>();
        HostSession.Current.Set(Instance, manager);
        manager.Init();
        return manager;
    }

    /// <summary>The manager if one was made and still lives; nothing is made.</summary>
    public static CEfxManager? Existing => HostSession.Current.Get(Instance) is { IsAlive: true } manager ? manager : null;

    [ScriptVisible]
    public static void RemoveInstance()
    {
        if (Existing is { } manager)
        {
            manager.ClearAll();
            manager.m_unUseList.Clear();
            manager.m_singleCount.Clear();
            manager.m_useKeyDic.Clear();
            manager.m_useList.Clear();
            manager.m_lstOrder.Clear();
            manager.m_waitRecycleList.Clear();
        }
        HostSession.Current.Clear(Instance);
    }

    public void Init()
    {
        EffectAssets.Register();
        EffectAssets.Link();
        m_unUseList.Clear();
        m_singleCount.Clear();
        m_useKeyDic.Clear();
        m_useList.Clear();
        m_lstOrder.Clear();
        m_waitRecycleList.Clear();
        m_layerInt = Layers.NameToLayer(CEOrder.EffectLayer);
        InitPoolTF();
        Enabled = false;
    }

    private void InitPoolTF()
    {
        if (m_poolTF is { IsAlive: true }) return;
        var pool = new GameObject(PoolName);
        GameObject.DontDestroyOnLoad(pool);
        m_poolTF = pool.Transform;
    }

    /// <summary>An instance to be placed in the world at <paramref name="pos"/>; null when the limits refuse it or the asset is missing.</summary>
    [ScriptVisible]
    public CEController? GetEffect(string pStrName, Vector3 pos, bool pForce)
    {
        var controller = GetContro(pStrName, pForce);
        if (controller is null) return null;
        var order = controller.m_efxOrder;
        order.name = pStrName;
        order.isForce = pForce;
        order.parent = null;
        order.pos = pos;
        return controller;
    }

    /// <summary>An instance to be attached under <paramref name="pParent"/>; null when the limits refuse it or the asset is missing.</summary>
    [ScriptVisible]
    public CEController? GetEffect(string pStrName, Transform? pParent, bool pForce)
    {
        var controller = GetContro(pStrName, pForce);
        if (controller is null) return null;
        var order = controller.m_efxOrder;
        order.name = pStrName;
        order.isForce = pForce;
        order.parent = pParent;
        return controller;
    }

    private CEController? GetContro(string name, bool force)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!force)
        {
            if (m_curShowCount >= m_MaxCount) return null;
            if (m_singleCount.TryGetValue(name, out var shown))
            {
                if (shown >= m_SMaxCount) return null;
            }
            else
            {
                m_singleCount[name] = 0;
            }
        }
        if (m_unUseList.TryGetValue(name, out var idle))
        {
            // Last returned, first out; instances destroyed while parked are passed over.
            for (var i = idle.Count - 1; i >= 0; i--)
            {
                var controller = idle[i];
                if (!Lives(controller)) continue;
                idle.RemoveAt(i);
                return controller;
            }
        }
        if (!force) m_singleCount[name] = m_singleCount[name] + 1;
        return LoadEffect(name);
    }

    /// <summary>A fresh instance through the asset layer, outside the pool and the limits.</summary>
    public CEController? LoadEffect(string pStrName) => LoadInstance(pStrName);

    /// <summary>An instance from the asset pool, else loaded from its bundle and cached; its controller, or null.</summary>
    public static CEController? LoadInstance(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        EffectAssets.Register();
        var go = CAssetPool.GetInstance().GetGO(name) ?? CLoaderMgr.GetInstance()?.LoadSync(name, ASSET_TYPE.GO, true) as GameObject;
        return go?.GetComponent<CEController>();
    }

    /// <summary>Puts one idle instance of the asset in the pool, whatever <paramref name="count"/> says, and keeps one more alive in the asset pool.</summary>
    public void PreLoad(string pStrName, int count)
    {
        InitPoolTF();
        if (LoadEffect(pStrName) is not { } controller) return;
        Recycle(controller);
        var pool = CAssetPool.GetInstance();
        pool.CacheDontDestroyObj(pStrName, pool.GetGO(pStrName));
    }

    /// <summary>Registers the effect as in use and starts it now (delay exactly 0) or after its delay; beyond the show limit it goes straight back.</summary>
    [ScriptVisible]
    public void Play(CEController? pcfxc)
    {
        if (pcfxc is null || !pcfxc.IsAlive) return;
        var order = pcfxc.m_efxOrder;
        m_useList.Add(pcfxc);
        HandleUseKeyDic(pcfxc, true);
        if (!order.isForce)
        {
            if (m_curShowCount >= m_MaxCount)
            {
                Recycle(pcfxc);
                return;
            }
            m_curShowCount++;
            order.isSkill = true;
        }
        if (order.delay == 0f)
        {
            if (order.duration > 0f) pcfxc.duration = order.duration;
            pcfxc.Play();
            return;
        }
        // A fresh instance is live as loaded; it waits stopped and hidden like a pooled one, and its lifetime does not run meanwhile.
        pcfxc.Hold();
        m_lstOrder.Add(pcfxc);
        Enabled = true;
    }

    [ScriptVisible]
    public CEController? GetEffectByKey(string pKey) =>
        pKey is not null && m_useKeyDic.TryGetValue(pKey, out var controller) ? controller : null;

    /// <summary>The first effect registered under a key keeps it; removing drops the key whoever holds it.</summary>
    private void HandleUseKeyDic(CEController controller, bool add)
    {
        if (controller.m_efxOrder.key is not { } key) return;
        if (add) m_useKeyDic.TryAdd(key, controller);
        else m_useKeyDic.Remove(key);
    }

    protected override void Update()
    {
        if (m_lstOrder.Count == 0 && m_waitRecycleList.Count == 0)
        {
            Enabled = false;
            return;
        }
        var dt = Time.DeltaTime;
        for (var i = 0; i < m_lstOrder.Count;)
        {
            var controller = m_lstOrder[i];
            // A waiting effect destroyed meanwhile would keep this step on for ever.
            if (!Lives(controller))
            {
                m_lstOrder.RemoveAt(i);
                continue;
            }
            var order = controller.m_efxOrder;
            order.buf_delay += dt;
            if (order.delay > order.buf_delay)
            {
                i++;
                continue;
            }
            if (order.duration > 0f) controller.duration = order.duration;
            controller.Play();
            order.callback = null;
            order.name = null;
            m_lstOrder.RemoveAt(i);
        }
        _walk.Clear();
        _walk.AddRange(m_waitRecycleList);
        m_waitRecycleList.Clear();
        // Only those still off and outside the pool: one recycled or played again meanwhile is left alone.
        for (var i = 0; i < _walk.Count; i++)
            if (_walk[i] is { } controller && Lives(controller) && !controller.isRecycle && !controller.IsActiveAndEnabled) Recycle(controller);
        _walk.Clear();
    }

    private static bool Lives(CEController controller) => controller.IsAlive && controller.GameObject.IsAlive;
}
