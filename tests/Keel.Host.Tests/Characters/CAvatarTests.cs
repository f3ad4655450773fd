/*
 * Checks what a character does to its own look and how it rides: fades, the death dissolve,
 * brightness flashes, shader changes and mounting. The look tests dress a character in one
 * material, call the effect and read colour and shader values after a counted number of 0.02 s
 * frames. The riding test follows the link between rider and mount, through which orders to the
 * rider's mover move the mount.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Characters;

namespace Keel.Host.Tests.Characters;

public sealed class CAvatarTests : CharacterTest
{
    /// <summary>A character wearing one part with the character shader.</summary>
    private static (CAvatar Avatar, Material Material) Dressed(int kind)
    {
        var avatar = Character(kind: kind);
        var material = new Material("body_test", Color.White, BuiltinShaders.Character);
        avatar.m_smr!.SharedMaterials = [material];
        // The material is read back through Materials after it is assigned, and the tests watch
        // this one, since it is where the effects show.
        return (avatar, avatar.m_smr.Materials[0]!);
    }

    [Fact]
    public void Fades_step_once_a_frame_and_showing_a_monster_restarts_its_fade_from_nothing()
    {
        var (avatar, material) = Dressed(2);
        // 20 steps from 1 to 0 are 0.05 each, and the first is applied within the call: 0.95 at
        // once, then 0.70 after five frames. The 30 frames after that run past the end and the
        // value must stay at 0.
        avatar.SetAlphaTo(1f, 0f, 20);
        Assert.Equal(0.95f, material.Color.A, 4);
        Step(5);
        Assert.Equal(0.70f, material.Color.A, 4);
        Step(30);
        Assert.Equal(0f, material.Color.A, 3);
        Assert.Equal(0, avatar.m_alhpaTime);

        avatar.OnVisible = false;
        // Showing a monster again starts a fade of 40 steps, so 1/40 = 0.025 is applied at once
        // and 39 frames complete it.
        avatar.OnVisible = true;
        Assert.Equal(0.025f, material.Color.A, 4);
        Step(39);
        Assert.Equal(1f, material.Color.A, 3);

        // A character of kind 0 does not fade, so the same call leaves its alpha at 1.
        var (plain, plainMaterial) = Dressed(0);
        plain.SetAlphaTo(1f, 0f, 20);
        Assert.Equal(1f, plainMaterial.Color.A);
    }

    [Fact]
    public void The_death_dissolve_shows_from_0_2_after_0_4_s_and_reaches_1_at_2_s_after_a_knock_back()
    {
        var me = Character("me");
        Manager.RegisterAvatar(1, me);
        Manager.SetMyself(me);
        var (monster, material) = Dressed(2);
        monster.Transform.Position = new Vector3(0, 0, 4);
        // The monster is pushed 1.5 units away from the player, from 4 to 5.5 on z, so the player
        // has to be set before the effect starts.
        monster.OpenMonsterDieEffect();
        Assert.Equal(new Vector3(0, 0, 5.5f), monster.Transform.Position);

        // The cut-off follows half of the elapsed time but shows nothing before 0.4 s. 19 frames
        // are 0.38 s and give 0, 21 are 0.42 s and give about 0.21, and the value reaches 1 at 2
        // s.
        Step(19);
        Assert.Equal(0f, material.GetFloat("_CutOff"));
        Step(2);
        Assert.InRange(material.GetFloat("_CutOff"), 0.2f, 0.22f);
        Assert.Equal(Color.White, material.GetColor("_TransColor"));
        Step(80);
        Assert.InRange(material.GetFloat("_CutOff"), 0.99f, 1.01f);
        Assert.False(monster.m_tarCutOffValue > 0f);

        monster.ResetMonsterDieEffect();
        Assert.Equal(0f, material.GetFloat("_CutOff"));
        Assert.Equal(new Color(0, 0, 0), material.GetColor("_TransColor"));
    }

    [Fact]
    public void A_brightness_flash_falls_back_to_1_about_120_ms_later()
    {
        var (avatar, material) = Dressed(0);
        // The flash names a shader that the body does not use, so the brightness stays at 1.
        avatar.ChangeBrightness(1.5f, "Other/Shader");
        Assert.Equal(1f, material.GetFloat("_FinalPower"));
        avatar.ChangeBrightness(1.5f, BuiltinShaders.Character);
        Assert.Equal(1.5f, material.GetFloat("_FinalPower"));
        // 5 frames are 0.1 s, before the flash ends, and 3 more make 0.16 s, after it.
        Step(5);
        Assert.Equal(1.5f, material.GetFloat("_FinalPower"));
        Step(3);
        Assert.Equal(1f, material.GetFloat("_FinalPower"));
        Assert.StartsWith("body_test", avatar.GetBodyMaterialName());
        // The call answers with the name of the shader that was replaced, or null if the new one
        // is unknown.
        Assert.Equal(BuiltinShaders.Character, avatar.ChangeBodyShader(BuiltinShaders.Lit));
        Assert.Null(avatar.ChangeBodyShader("No/Such"));
    }

    [Fact]
    public void A_rider_sits_on_the_saddle_moves_its_mount_and_gets_its_own_controller_back_on_dismounting()
    {
        Floor();
        var rider = Character("me");
        var horse = Character("mount");
        rider.InitCapsuleController(1);
        horse.InitCapsuleController(1);
        Manager.RegisterAvatar(1, rider);
        Manager.RegisterAvatar(2, horse);
        Manager.SetMyself(rider);
        rider.Transform.Position = new Vector3(2, 0, 3);

        rider.UpHorse(horse);
        Assert.Same(horse.mountTransform, rider.Transform.Parent);
        // The rider keeps its x and z and rises by the saddle's 1.2.
        Assert.Equal(new Vector3(2, 1.2f, 3), rider.Transform.Position);
        Assert.Equal(2ul, rider.horseUid);
        Assert.Same(horse.Transform, rider.GetMoveTransform());
        Assert.Same(horse.moveMotion.m_characterController, rider.moveMotion.m_moveController);
        // The rider's own controller is off while it is mounted, and its mover drives the one of
        // the mount.
        Assert.False(rider.m_capsuleController!.Enabled);

        // The order goes to the rider's mover, yet the mount is what travels, with the rider
        // carried along as a child of the saddle.
        rider.moveMotion.setMotionRun(new Vector3(6, 0, 3), 0f, 1f, 1f, "run");
        Step(60);
        // The last stretch shorter than a step is replaced by a 0.01 step: the run ends within a step of its target.
        Assert.InRange(horse.Transform.Position.X, 5.79f, 6f);
        Assert.Equal(horse.Transform.Position.X, rider.Transform.Position.X, 3);

        rider.DownHorse();
        Assert.Null(rider.Transform.Parent);
        Assert.Equal(horse.Transform.Position, rider.Transform.Position);
        Assert.Same(rider.m_capsuleController, rider.moveMotion.m_moveController);
        Assert.Same(rider.Transform, rider.GetMoveTransform());
        // Dismounting keeps horseUid, so a value other than 0 does not mean that the character is
        // mounted.
        Assert.Equal(2ul, rider.horseUid);
    }
}
