using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.Assets;

/// <summary>One load request, handed to its completion callback and recycled as soon as the callback returns.</summary>
[ScriptVisible]
public sealed class CLoaderInfo
{
    [ScriptVisible] public string? name;
    [ScriptVisible] public string? path;
    [ScriptVisible] public ASSET_TYPE type;
    [ScriptVisible] public EVENT_ELEMENT? callback;
    [ScriptVisible] public object? param;
    [ScriptVisible] public object? data;

    [ScriptVisible]
    public void Reset()
    {
        name = null;
        path = null;
        type = ASSET_TYPE.NONE;
        callback = null;
        param = null;
        data = null;
    }
}
