/*
 * Checks that a trigger volume with CJump on it sends one UI event when a character tagged Player
 * enters and another when it leaves, by running a character with a capsule controller straight
 * through it.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Characters;

namespace Keel.Host.Tests.Characters;

public sealed class CJumpTests : CharacterTest
{
    [Fact]
    public void A_character_walking_through_a_glide_spot_tells_the_UI_when_it_comes_in_and_goes_out()
    {
        Floor();
        var sent = new List<string>();
        CharacterLinks.Current.SendUIEvent = (id, target, key, view) => sent.Add($"{id}:{key}:{target is null}:{view is null}");
        var spot = new GameObject("glide spot");
        spot.AddComponent<BoxCollider>().IsTrigger = true;
        spot.GetComponent<BoxCollider>()!.Size = new Vector3(2f, 2f, 2f);
        // A box of size 2 centred at z = 3 reaches from 2 to 4, so a run from 0 to 8 starts before
        // it and ends beyond it.
        spot.Transform.Position = new Vector3(0f, 1f, 3f);
        spot.AddComponent<CJump>();
        var walker = Character("me");
        walker.GameObject.Tag = "Player";
        walker.InitCapsuleController(1);
        walker.SetAvatarCapsuleData(0.9f, 1.8f, 0.3f, 0.5f);
        Manager.RegisterAvatar(1, walker);

        walker.moveMotion.setMotionRun(new Vector3(0f, 0f, 8f), 0f, 1f, 1f, "run");
        Step(100);
        Assert.Equal(["JUMP_GLIDE:Player:True:True", "JUMP_GLIDE_OUT:Player:True:True"], sent);
    }
}
