/*
 * Drives CByteBuffer from Lua. Write fills a buffer from a table for a numbered element kind; Read
 * takes the count with ReadSize, then calls the read method named by the test once per element.
 * Each test gets its own Lua host, made in the constructor with both functions and released by
 * Dispose.
 */
using Keel.Host.Net;
using Keel.Host.Script;
using Keel.Lua;

namespace Keel.Host.Tests.Script;

/// <summary>Scripts write arrays from Lua tables: every element kind, read back by the scripts' own reads.</summary>
public sealed class ScriptByteBufferTests : IDisposable
{
    private readonly LuaHost _lua;

    public ScriptByteBufferTests()
    {
        // Touch the host assembly first so its glue is announced.
        _ = ScriptEntryPoints.Main;
        _lua = new LuaHost();
        _lua.DoString("""
            function Write(kind, values)
              local b = CByteBuffer()
              b:WriteArray(kind, values)
              return b
            end
            function Read(b, read)
              local out = {}
              for i = 1, b:ReadSize() do out[i] = tostring(b[read](b)) end
              return table.concat(out, ",")
            end
            """);
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Each row holds the kind, the Lua table, the expected bytes in hex, the read method and the
    /// values read back. The element count comes first, then the elements in little-endian order:
    /// kind 3 writes { 7, 65535 } as 02, 0700, FFFF. Strings carry their UTF-8 length, so '中' is 03
    /// and three bytes. Kind 1 cuts 2.9 to 2, and kind 4 keeps the low byte of 0x1FF, 255.
    /// </summary>
    public static TheoryData<int, string, string, string, string> Kinds => new()
    {
        { 1, "{ 1, -1, 2.9 }", "03" + "0100000000000000" + "FFFFFFFFFFFFFFFF" + "0200000000000000", "ReadULong", "1,-1,2" },
        { 2, "{ 7, 4294967295 }", "02" + "07000000" + "FFFFFFFF", "ReadUInt", "7,4294967295" },
        { 3, "{ 7, 65535 }", "02" + "0700" + "FFFF", "ReadUShort", "7,65535" },
        { 4, "{ 0x1FF, 3 }", "02" + "FF" + "03", "ReadByte", "255,3" },
        { 5, "{ 'ab', '中' }", "02" + "026162" + "03E4B8AD", "ReadString", "ab,中" },
        { 6, "{ -2, 3 }", "02" + "FEFFFFFFFFFFFFFF" + "0300000000000000", "ReadLong", "-2,3" },
        { 7, "{ -2, 2147483647 }", "02" + "FEFFFFFF" + "FFFFFF7F", "ReadInt", "-2,2147483647" },
        { 8, "{ -2, 32767.0 }", "02" + "FEFF" + "FF7F", "ReadShort", "-2,32767" },
        { 9, "{ -2, 127 }", "02" + "FE" + "7F", "ReadSByte", "-2,127" },
        { 10, "{ 300, 7 }", "02" + "FF2C01" + "07", "ReadSize", "300,7" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_script_writes_every_array_kind_from_a_table_and_reads_it_back(int kind, string table, string hex, string read, string values)
    {
        var written = Assert.IsType<CByteBuffer>(_lua.DoString($"return Write({kind}, {table})"));
        var bytes = written.ToBytes();
        Assert.Equal(hex, Convert.ToHexString(bytes));
        var reader = (LuaFunction)_lua.DoString("return Read")!;
        // Reads from a new buffer over the same bytes, so reading starts at the first byte and
        // depends on nothing the writer left behind.
        Assert.Equal(values, reader.Call(new CByteBuffer(bytes), read));
    }

    [Theory]
    [InlineData("Write(7, { 1, 2147483648 })", "Array element 2 (Int64 2147483648) is out of range for a signed 32-bit value.")]
    [InlineData("Write(2, { -1 })", "Array element 1 (Int32 -1) is out of range for an unsigned 32-bit value.")]
    [InlineData("Write(3, { 1, 2, 1.5 })", "Array element 3 (Double 1.5) does not hold an unsigned 16-bit value.")]
    [InlineData("Write(7, { 'x' })", "Array element 1 (text \"x\") is not an integer.")]
    public void An_element_that_does_not_fit_its_kind_is_a_script_error_naming_it(string call, string message)
    {
        // The host's InvalidCastException crosses Lua and surfaces as a LuaScriptException whose
        // message keeps the type name. Elements are numbered from 1, as in Lua.
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString(call));
        Assert.Contains("InvalidCastException: " + message, e.Message);
    }
}
