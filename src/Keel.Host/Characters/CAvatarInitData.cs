using Keel.Engine;

namespace Keel.Host.Characters;

/// <summary>A script's request to create a character; the manager queues it or loads it at once.</summary>
[ScriptVisible]
public sealed class CAvatarInitData
{
    [ScriptVisible]
    public CAvatarInitData()
    {
    }

    [ScriptVisible] public ulong uid;
    [ScriptVisible] public bool isMyself;
    [ScriptVisible] public string? assetName;
    [ScriptVisible] public string? assetPath;
    [ScriptVisible] public int avaType;
    [ScriptVisible] public bool isUI;
    [ScriptVisible] public int posX;
    [ScriptVisible] public int posZ;

    /// <summary>-1: no collider; otherwise the <see cref="CAvatarCapsule.CapsuleType"/> to make.</summary>
    [ScriptVisible] public int isInitCapsule = -1;
}
