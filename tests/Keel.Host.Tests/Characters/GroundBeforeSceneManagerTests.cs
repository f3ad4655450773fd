/*
 * Moves a character with a capsule over flat ground while no CSceneManager has been created, so
 * ground queries are not yet narrowed to the scene's layers and its own capsule could count as
 * ground.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Characters;

namespace Keel.Host.Tests.Characters;

public sealed class GroundBeforeSceneManagerTests : HostStateTest
{
    [Fact]
    public void A_character_running_before_the_scene_manager_started_stays_on_the_ground_instead_of_climbing_its_own_capsule()
    {
        var ground = new GameObject("ground") { Layer = Layers.Map };
        ground.Transform.Position = new Vector3(-45, 0, -45);
        // Ninety cells of size 1, shifted by -45, cover -45 to 45 on both axes at height 0.
        ground.AddComponent<MeshCollider>().HeightField = new HeightField { Columns = 90, Rows = 90, CellSize = 1, BaseHeight = 0 };
        var hero = new GameObject("hero") { Layer = Layers.Avatar }.AddComponent<CAvatar>();
        hero.avatarUid = 1;
        hero.InitCapsuleController(1);
        var avatars = CAvatarManager.GetInstance();
        avatars.RegisterAvatar(1, hero);
        Game.Step(0.02f);
        avatars.MoveAvatar(1, 6, 2, "run");
        var highest = 0f;
        for (var i = 0; i < 100; i++)
        {
            avatars.OnUpdate();
            Game.Step(0.02f);
            highest = MathF.Max(highest, hero.Transform.Position.Y);
        }
        // The maximum starts at 0, so equality means no frame ended above the ground.
        Assert.Equal(0f, highest);
        Assert.True(Vector2.Distance(new Vector2(6, 2), new Vector2(hero.Transform.Position.X, hero.Transform.Position.Z)) < 0.2f, $"at {hero.Transform.Position}");
    }
}
