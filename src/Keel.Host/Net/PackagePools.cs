using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Net;

/// <summary>
/// One client's received packages waiting for the scripts, and the free packages and buffers that
/// keep the steady message flow from allocating. Each queue has its own lock and no operation
/// takes two; the network thread holds its client's pools from the start.
/// </summary>
public sealed class PackagePools
{
    private readonly LockedQueue<CDataPackage> m_recvmsgs = new();
    private readonly LockedQueue<CDataPackage> m_queue_cdp = new();
    private readonly LockedQueue<CByteBuffer> m_queue_cbb = new();

    /// <summary>Empties the three queues; packages still waiting are dropped.</summary>
    public void Init()
    {
        m_recvmsgs.Clear();
        m_queue_cdp.Clear();
        m_queue_cbb.Clear();
    }

    public int CountRecv() => m_recvmsgs.Count;

    /// <summary>The oldest waiting package, or null when none waits.</summary>
    public CDataPackage? PopRecv() => m_recvmsgs.Dequeue();

    public void PushRecv(CDataPackage cdp)
    {
        ArgumentNullException.ThrowIfNull(cdp);
        cdp.Reset();
        m_recvmsgs.Enqueue(cdp);
    }

    public CDataPackage PopCDP() => m_queue_cdp.TakeFree() ?? new CDataPackage();

    /// <summary>Gives a handled package back. A second return of the same package is ignored with a warning.</summary>
    public void PushCDP(CDataPackage? cdp)
    {
        if (cdp is null) return;
        cdp.Clear();
        if (!m_queue_cdp.ReturnFree(cdp)) DB.LogWarning("CByteBufferPool: a package was given back twice; the second return is ignored.");
    }

    public CByteBuffer PopCBB() => m_queue_cbb.TakeFree() ?? new CByteBuffer();

    public void PushCBB(CByteBuffer? cbb)
    {
        if (cbb is null) return;
        cbb.Clear();
        if (!m_queue_cbb.ReturnFree(cbb)) DB.LogWarning("CByteBufferPool: a buffer was given back twice; the second return is ignored.");
    }

    internal int FreePackageCount => m_queue_cdp.Count;

    internal int FreeBufferCount => m_queue_cbb.Count;
}
