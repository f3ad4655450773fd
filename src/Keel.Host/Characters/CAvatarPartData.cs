using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Characters;

/// <summary>A script's request to put a part into one slot of a character, with an optional weapon tint.</summary>
[ScriptVisible]
public sealed class CAvatarPartData
{
    [ScriptVisible]
    public CAvatarPartData()
    {
    }

    [ScriptVisible] public ulong avatarID;
    [ScriptVisible] public string? part;
    [ScriptVisible] public string? partAssetName;
    [ScriptVisible] public string? partFolderName;
    public Color weaponColor = Color.White;
    [ScriptVisible] public float weaponPower = 1.12f;
    [ScriptVisible] public bool isWeapon;

    [ScriptVisible]
    public void SetData(string? pPart, string? pPartAssetName, string? pPartFolderName)
    {
        part = pPart;
        partAssetName = pPartAssetName;
        partFolderName = pPartFolderName;
    }

    /// <summary>The tint as r, g, b, a (scripts pass colours as x, y, z, w).</summary>
    [ScriptVisible]
    public void SetWeaponColor(Vector4 pColor, float pPower) => SetWeaponColor(ColorOf(pColor), pPower);

    public void SetWeaponColor(Color pColor, float pPower)
    {
        weaponColor = pColor;
        weaponPower = pPower;
        isWeapon = true;
    }

    internal static Color ColorOf(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
