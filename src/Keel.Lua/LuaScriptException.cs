namespace Keel.Lua;

/// <summary>A Lua error raised inside a host-to-Lua call; the message carries the Lua traceback.</summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message) : base(message)
    {
    }
}
