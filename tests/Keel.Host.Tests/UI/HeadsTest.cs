using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;
using Keel.Host.UI;

namespace Keel.Host.Tests.UI;

/// <summary>
/// The sample's UI bundles and camera control (see <see cref="ViewTest"/>), a main camera looking
/// at the origin, characters registered by uid, and scripts that note every plate attached.
/// </summary>
public abstract class HeadsTest : ViewTest
{
    protected const ulong Player = 1;

    protected HeadsTest()
    {
        // The scene's 3D camera is on the camera control's object, as in the game.
        var camera = Control.mainCamera ??= Control.GetComponent<Keel.Engine.Camera>() ?? Control.AddComponent<Keel.Engine.Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(0f, 2f, -8f);
        camera.Transform.LookAt(new Vector3(0f, 1f, 0f));
        Lua.Lua!.DoString("""
            created = {}
            ava_ui = { CreatedUI = function(uid, head) created[#created + 1] = tostring(uid) .. ':' .. head.GameObject.Name end }
            """);
    }

    protected CAvatarManager Avatars => CAvatarManager.GetInstance();

    /// <summary>A character at (x, 0, z) with a "Head" bone 1.6 units up; the player when its uid is <see cref="Player"/>.</summary>
    protected CAvatar Character(ulong uid, float x = 0f, float z = 0f)
    {
        var root = new GameObject("ava_" + uid);
        var head = new GameObject("Head").Transform;
        head.SetParent(root.Transform, worldPositionStays: false);
        head.LocalPosition = new Vector3(0f, 1.6f, 0f);
        root.Transform.Position = new Vector3(x, 0f, z);
        var avatar = root.AddComponent<CAvatar>();
        avatar.headTransform = head;
        Avatars.RegisterAvatar(uid, avatar);
        if (uid == Player) Avatars.SetMyself(avatar);
        return avatar;
    }

    protected List<string> Created()
    {
        var list = new List<string>();
        var count = Convert.ToInt32(Lua.Lua!.DoString("return #created"));
        for (var i = 1; i <= count; i++) list.Add((string)Lua.Lua.DoString($"return created[{i}]")!);
        return list;
    }

    protected GameObject LoadView(string name) => (GameObject)Loader.LoadSync(name, ASSET_TYPE.GO, true)!;

    protected override void CleanUp()
    {
        CAvatarHeadUIManager.RemoveInstance();
        CFloatDamage.RemoveInstance();
        CAvatarManager.RemoveInstance();
        base.CleanUp();
    }
}
