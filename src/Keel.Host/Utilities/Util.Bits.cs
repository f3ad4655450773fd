using System.Globalization;
using Keel.Engine;

namespace Keel.Host.Utilities;

public static partial class Util
{
    [ScriptVisible] public static long Band(long num1, long num2) => num1 & num2;

    [ScriptVisible] public static long OR(long num1, long num2) => num1 | num2;

    /// <summary>AND with a signed 16-bit value given as text, sign-extended.</summary>
    [ScriptVisible]
    public static int AndOperation(int pNum, string pValue) => pNum & short.Parse(pValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    // C# shifts use the low 5 (32-bit) or 6 (64-bit) bits of the count, which is the contract.
    [ScriptVisible] public static int RShift(int num1, short bitNum) => num1 >> bitNum;

    [ScriptVisible] public static int LShift(int num1, short bitNum) => num1 << bitNum;

    [ScriptVisible] public static long High64(long num1, short bitNum) => num1 >> bitNum;

    [ScriptVisible] public static uint High32(ulong num, byte os) => (uint)(num >> os);

    [ScriptVisible] public static ushort High16(ulong num, byte os) => (ushort)(num >> os);

    [ScriptVisible] public static byte High8(ulong num, byte os) => (byte)(num >> os);

    /// <summary>The low 24 bits, not 32: the scripts' ids are built on that.</summary>
    [ScriptVisible] public static uint Low32(ulong num) => (uint)(num & 0xFFFFFF);

    [ScriptVisible] public static ushort Low16(ulong num) => (ushort)num;

    [ScriptVisible] public static byte Low8(ulong num) => (byte)num;
}
