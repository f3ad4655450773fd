using Keel.Engine;

namespace Keel.Host.Net;

/// <summary>
/// One received message, or one connection notice, on its way to the scripts: the body plus the
/// frame header fields. Recycled packages keep old header values, so readers look at
/// <see cref="recode"/> first.
/// </summary>
[ScriptVisible]
public sealed class CDataPackage : CByteBuffer
{
    public const uint MAGIC = 0xC0074346;

    [ScriptVisible] public uint magic = MAGIC;
    [ScriptVisible] public byte version;
    [ScriptVisible] public uint serialno;
    [ScriptVisible] public uint servantname;
    [ScriptVisible] public uint checksum;
    [ScriptVisible] public ushort flag;

    /// <summary>Body size; the running total while a continued message is assembled.</summary>
    [ScriptVisible] public int size;

    /// <summary>1 while the message is a continued one, else 0.</summary>
    [ScriptVisible] public int type;

    /// <summary>A <see cref="CONNECT_TYPE"/> code: what this package is.</summary>
    [ScriptVisible] public int recode;

    [ScriptVisible]
    public CDataPackage()
    {
    }
}
