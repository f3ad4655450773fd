using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Net;

/// <summary>The current client's package pools (<see cref="PackagePools"/>), as the scripts and the frame step reach them.</summary>
[ScriptVisible]
public static class CByteBufferPool
{
    private static readonly SessionSlot<PackagePools> Slot = new();

    /// <summary>The calling thread's client's pools; threads the host starts hold theirs instead.</summary>
    public static PackagePools Current => HostSession.Current.GetOrCreate(Slot, static () => new PackagePools());

    public static void Init() => Current.Init();

    public static int CountRecv() => Current.CountRecv();

    public static CDataPackage? PopRecv() => Current.PopRecv();

    public static void PushRecv(CDataPackage cdp) => Current.PushRecv(cdp);

    public static CDataPackage PopCDP() => Current.PopCDP();

    /// <inheritdoc cref="PackagePools.PushCDP"/>
    [ScriptVisible]
    public static void PushCDP(CDataPackage? cdp) => Current.PushCDP(cdp);

    public static CByteBuffer PopCBB() => Current.PopCBB();

    public static void PushCBB(CByteBuffer? cbb) => Current.PushCBB(cbb);

    internal static int FreePackageCount => Current.FreePackageCount;

    internal static int FreeBufferCount => Current.FreeBufferCount;
}
