using Keel.Engine;

namespace Keel.Host.Effects;

// Taking effects back, queueing them, forgetting destroyed ones and destroying idle ones.
public sealed partial class CEfxManager
{
    /// <summary>Parks the effect under "PoolEffect", stopped and with a fresh order, as the newest idle instance of its name.</summary>
    public void Recycle(CEController? pcfxc)
    {
        // Parked twice it would be handed out twice.
        if (pcfxc is null || !Lives(pcfxc) || pcfxc.isRecycle) return;
        var name = pcfxc.GameObject.Name;
        if (!m_unUseList.TryGetValue(name, out var idle)) m_unUseList[name] = idle = new List<CEController>();
        HandleUseKeyDic(pcfxc, false);
        m_useList.Remove(pcfxc);
        // A waiting effect taken back must not start later from the pool.
        m_lstOrder.Remove(pcfxc);
        var order = pcfxc.m_efxOrder;
        if (order.isSkill) m_curShowCount--;
        idle.Add(pcfxc);
        if (m_singleCount.TryGetValue(name, out var shown)) m_singleCount[name] = shown - 1;
        // Returning to login destroys "PoolEffect" before the manager goes; the effects then stay in the scene that is left.
        pcfxc.Transform.SetParent(m_poolTF is { IsAlive: true } pool ? pool : null, worldPositionStays: false);
        pcfxc.isRecycle = true;
        // Idle instances stay active, so that one hidden from outside plays again when reused.
        if (!pcfxc.GameObject.ActiveSelf) pcfxc.GameObject.SetActive(true);
        pcfxc.ResetEffect();
        pcfxc.Enabled = false;
        order.reset();
        pcfxc.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>Recycles the effect at the next update; the controller asks for this when something switched it off.</summary>
    public void AddWaitRecycle(CEController? pcfxc)
    {
        if (pcfxc is null) return;
        m_waitRecycleList.Add(pcfxc);
        if (!Enabled) Enabled = true;
    }

    /// <summary>Forgets an effect being destroyed; its idle entry, if any, is passed over later.</summary>
    public void DeletePool(CEController? pcfxc)
    {
        if (pcfxc is null) return;
        HandleUseKeyDic(pcfxc, false);
        m_useList.Remove(pcfxc);
    }

    /// <summary>Destroys the idle instances of every name (not those that are never pooled) and zeroes the counts.</summary>
    [ScriptVisible]
    public void FreeEffect()
    {
        foreach (var idle in m_unUseList.Values) DestroyEffect(idle, 0);
        m_curShowCount = 0;
        m_singleCount.Clear();
    }

    private static void DestroyEffect(List<CEController> list, int start)
    {
        for (var i = Math.Max(start, 0); i < list.Count;)
        {
            var controller = list[i];
            if (Lives(controller) && !controller.dontRecycle)
            {
                list.RemoveAt(i);
                Destroy(controller.GameObject);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>Takes back every effect in use, then destroys the idle ones and forgets the pools.</summary>
    [ScriptVisible]
    public void ClearAll()
    {
        _walk.Clear();
        _walk.AddRange(m_useList);
        for (var i = 0; i < _walk.Count; i++)
            if (Lives(_walk[i])) Recycle(_walk[i]);
        _walk.Clear();
        m_useList.Clear();
        m_useKeyDic.Clear();
        FreeEffect();
        m_unUseList.Clear();
    }
}
