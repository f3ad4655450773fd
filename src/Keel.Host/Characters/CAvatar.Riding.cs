using System.Numerics;
using Keel.Engine;

namespace Keel.Host.Characters;

// Riding: the rider sits at the mount's saddle point and moving the rider moves the mount.
public sealed partial class CAvatar
{
    [ScriptVisible]
    public void UpHorse(CAvatar pHorseCavatar)
    {
        var horse = pHorseCavatar.Transform;
        horse.Position = Transform.Position;
        horse.LocalEulerAngles = Transform.LocalEulerAngles;
        Transform.SetParent(pHorseCavatar.mountTransform ?? horse, worldPositionStays: false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        horseUid = pHorseCavatar.avatarUid;
        moveMotion.moveTransform = horse;
        if (IsMyself())
        {
            moveMotion.m_characterController = pHorseCavatar.moveMotion.m_characterController;
            moveMotion.m_moveController = pHorseCavatar.moveMotion.m_characterController;
        }
        // The rider's own capsule sits inside the mount's: left on, it would block every move the mount makes.
        if (m_capsuleController is { IsAlive: true } own) own.Enabled = false;
        moveMotion.InHorse = true;
    }

    /// <summary>Gets off where the mount stands; the mount's uid stays recorded.</summary>
    [ScriptVisible]
    public void DownHorse()
    {
        var at = moveMotion.moveTransform?.Position ?? Transform.Position;
        Transform.SetParent(null);
        Transform.Position = at;
        moveMotion.moveTransform = Transform;
        if (IsMyself())
        {
            var own = m_capsuleController as CharacterController;
            moveMotion.m_characterController = own;
            moveMotion.m_moveController = own;
        }
        if (m_capsuleController is { IsAlive: true } collider) collider.Enabled = true;
        moveMotion.InHorse = false;
    }

    private bool IsMyself() => CAvatarManager.GetInstance().GetMyself() is { } myself && myself.avatarUid == avatarUid;
}
