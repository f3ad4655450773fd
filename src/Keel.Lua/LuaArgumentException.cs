namespace Keel.Lua;

/// <summary>A script passed a value the host operation cannot take; becomes a Lua error in the calling script.</summary>
public sealed class LuaArgumentException : Exception
{
    public LuaArgumentException(string message) : base(message)
    {
    }
}
