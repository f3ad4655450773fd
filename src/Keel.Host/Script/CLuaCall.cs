namespace Keel.Host.Script;

/// <summary>One event waiting for delivery to the scripts' event handler; records are reused.</summary>
public sealed class CLuaCall
{
    public string? strEventID;
    public object? oParams;

    internal void Clear()
    {
        strEventID = null;
        oParams = null;
    }
}
