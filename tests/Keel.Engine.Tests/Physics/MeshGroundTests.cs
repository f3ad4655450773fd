/*
 * Checks a mesh collider built from a height field, both as ground for a walking controller and as
 * the target of nearest-point queries. The constructor attaches one shared 32 × 32 field with a
 * single hill, and the tests compare the collider's answers with the field's own heights.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Physics;

public sealed class MeshGroundTests
{
    private readonly Engine _engine = new();
    private readonly HeightField _field = new()
    {
        Columns = 32, Rows = 32, CellSize = 1f, BaseHeight = 1f,
        Hills = { new HeightFieldHill { Center = new Vector3(16, 0, 16), Radius = 10, Height = 2 } },
    };
    private readonly MeshCollider _ground;

    public MeshGroundTests()
    {
        var go = new GameObject("terrain") { Layer = Layers.Map };
        _ground = go.AddComponent<MeshCollider>();
        _ground.HeightField = _field;
    }

    [Fact]
    public void A_controller_walks_over_a_hill_following_the_ground_without_flags()
    {
        var hero = new GameObject("hero").AddComponent<CharacterController>();
        hero.Transform.Position = new Vector3(2, 1, 16);
        // Twenty-eight steps of 0.5 lead from x 2 to 16, over the flat part and up to the middle
        // of the hill.
        for (var i = 0; i < 28; i++)
        {
            Assert.Equal(CollisionFlags.None, hero.Move(new Vector3(0.5f, 0, 0)));
            var feet = hero.Transform.Position;
            // The bottom sphere rests on the slope a little above the ground under its middle.
            Assert.InRange(feet.Y - _field.HeightAt(feet.X, feet.Z), -0.02f, 0.12f);
            Assert.True(hero.IsGrounded);
        }
        Assert.Equal(16f, hero.Transform.Position.X, 2);
    }

    [Fact]
    public void The_nearest_point_of_the_ground_is_found_through_its_tree()
    {
        // In x alone this is 10.7 from the hill's middle, beyond its radius of 10. The ground
        // below is flat, so the nearest point lies straight down.
        var above = new Vector3(5.3f, 20f, 7.6f);
        var nearest = _ground.ClosestPoint(above);
        Assert.Equal(5.3f, nearest.X, 3);
        Assert.Equal(7.6f, nearest.Z, 3);
        Assert.Equal(_field.HeightAt(5.3f, 7.6f), nearest.Y, 1);
        // Outside the field the answer is clamped to its border at x 0.
        var far = _ground.ClosestPoint(new Vector3(-50, 1, 5));
        Assert.Equal(0f, far.X, 3);
    }
}
