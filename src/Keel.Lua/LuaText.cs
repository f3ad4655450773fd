using System.Text;

namespace Keel.Lua;

/// <summary>UTF-8 texts between Lua and the host; short texts are encoded on the stack so pushing allocates nothing.</summary>
public static unsafe class LuaText
{
    private const int StackLimit = 512;

    public static string? ToString(IntPtr L, int idx)
    {
        nuint len;
        var p = LuaApi.lua_tolstring(L, idx, &len);
        return p is null ? null : Encoding.UTF8.GetString(p, checked((int)len));
    }

    public static byte[]? ToBytes(IntPtr L, int idx)
    {
        nuint len;
        var p = LuaApi.lua_tolstring(L, idx, &len);
        return p is null ? null : new ReadOnlySpan<byte>(p, checked((int)len)).ToArray();
    }

    public static void Push(IntPtr L, string? text)
    {
        if (text is null)
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        var max = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (max <= StackLimit)
        {
            var buffer = stackalloc byte[max];
            var n = Encoding.UTF8.GetBytes(text, new Span<byte>(buffer, max));
            LuaApi.lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(text);
        PushBytes(L, bytes);
    }

    public static void PushBytes(IntPtr L, byte[]? bytes)
    {
        if (bytes is null)
        {
            LuaApi.lua_pushnil(L);
            return;
        }
        fixed (byte* p = bytes) LuaApi.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>A zero-terminated UTF-8 copy of a name, for the API calls that take C strings.</summary>
    public static byte[] ToCString(string name)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(name) + 1];
        Encoding.UTF8.GetBytes(name, bytes);
        return bytes;
    }
}
