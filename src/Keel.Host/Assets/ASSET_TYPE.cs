using Keel.Engine;

namespace Keel.Host.Assets;

/// <summary>What a load request wants from a bundle.</summary>
[ScriptVisible]
public enum ASSET_TYPE
{
    NONE = 0,
    GO = 1,
    SCENE = 2,
    ATLAS = 3,
    UI = 4,
    TEXTURE = 5,
    TEXT = 6,
    PART = 7,
    FONT = 8,
}
