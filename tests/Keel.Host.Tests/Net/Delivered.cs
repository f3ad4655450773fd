using Keel.Host.Net;

namespace Keel.Host.Tests.Net;

/// <summary>A copy of one delivered package, taken before the package goes back to the pool.</summary>
internal sealed record Delivered(int Recode, uint SerialNo, uint MessageId, int Size, int Type, byte[] Body)
{
    public static Delivered Of(CDataPackage p) => new(p.recode, p.serialno, p.servantname, p.size, p.type, p.ToBytes());

    public CByteBuffer Reader() => new(Body);

    public bool IsNotice(CONNECT_TYPE kind, CONNECT_STATE state) =>
        Recode == (int)kind && Body.Length >= 2 && new CByteBuffer(Body).ReadUShort() == (ushort)state;
}
