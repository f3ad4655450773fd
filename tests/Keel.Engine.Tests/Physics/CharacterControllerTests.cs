/*
 * Moves a character controller over boxes and ramps and checks the collision flags, resting
 * positions and trigger notices that result. xUnit builds a new instance for each test, so the
 * engine is created first, the constructor then lays the ground, and the test adds its own
 * obstacles and hero. Hero positions are those of the feet, and the expected stops put the side of
 * the body 0.5 from its middle.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    private readonly Engine _engine = new();

    /// <summary>
    /// The position is the middle of the box, so a box 1 high placed at y 0.5 has its top at y 1.
    /// </summary>
    private static BoxCollider Box(Vector3 position, Vector3 size, string name = "box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private static CharacterController Character(Vector3 feet)
    {
        var go = new GameObject("hero") { Tag = "Player" };
        go.Transform.Position = feet;
        return go.AddComponent<CharacterController>();
    }

    public CharacterControllerTests()
    {
        // Flat ground 40 × 40 with its top at y 0.
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), "ground");
    }

    [Fact]
    public void A_move_over_flat_ground_reports_no_flags_and_stays_grounded()
    {
        var hero = Character(Vector3.Zero);
        Assert.Equal(CollisionFlags.None, hero.Move(new Vector3(3, 0, 4)));
        Assert.True(hero.IsGrounded);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4), hero.Transform.Position) < 1e-3f, hero.Transform.Position.ToString());
    }

    [Fact]
    public void The_seam_between_two_ground_boxes_is_walked_over()
    {
        // The boxes cover x -15 to -5 and -5 to 5 with level tops at y 1. Thirty steps of 0.5 lead
        // from x -12 to 3, reaching the seam at x -5 after step 14.
        Box(new Vector3(-10, 0.5f, 30), new Vector3(10, 1, 10), "left");
        Box(new Vector3(0, 0.5f, 30), new Vector3(10, 1, 10), "right");
        var hero = Character(new Vector3(-12, 1, 30));
        for (var i = 0; i < 30; i++)
        {
            Assert.Equal(CollisionFlags.None, hero.Move(new Vector3(0.5f, 0, 0)));
            Assert.True(hero.IsGrounded, $"step {i} at {hero.Transform.Position}");
            Assert.Equal(1f, hero.Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void It_stops_at_a_wall_and_slides_along_it()
    {
        // A wall whose near face is x 5.
        Box(new Vector3(5.5f, 2, 0), new Vector3(1, 4, 40), "wall");
        var hero = Character(Vector3.Zero);

        Assert.Equal(CollisionFlags.Sides, hero.Move(new Vector3(10, 0, 0)));
        Assert.Equal(4.5f, hero.Transform.Position.X, 2);
        Assert.Equal(0f, hero.Transform.Position.Z, 2);

        // The 2 along x is lost to the wall while the full 6 along z is kept, so blocking one
        // direction must not shorten the other.
        Assert.Equal(CollisionFlags.Sides, hero.Move(new Vector3(2, 0, 6)));
        Assert.Equal(4.5f, hero.Transform.Position.X, 2);
        Assert.Equal(6f, hero.Transform.Position.Z, 2);
        Assert.Equal(0f, hero.Transform.Position.Y, 2);

        // Still touching the wall, but moving away from it: contact alone must not raise a flag.
        Assert.Equal(CollisionFlags.None, hero.Move(new Vector3(-1, 0, 0)));
    }

    [Fact]
    public void Steps_below_the_step_offset_are_climbed_and_higher_ones_block()
    {
        // The kerb's top is at 0.1 + 0.1 = 0.2 and the crate's at 0.5 + 0.5 = 1. Both start at x
        // 2, so a blocked hero stops at 2 - 0.5 = 1.5.
        Box(new Vector3(3, 0.1f, 0), new Vector3(2, 0.2f, 2), "kerb");
        Box(new Vector3(3, 0.5f, 6), new Vector3(2, 1, 2), "crate");
        var hero = Character(Vector3.Zero);

        Assert.Equal(CollisionFlags.None, hero.Move(new Vector3(3, 0, 0)));
        Assert.Equal(0.2f, hero.Transform.Position.Y, 2);
        Assert.Equal(3f, hero.Transform.Position.X, 2);

        // Writing the position skips collision, which puts the hero in the crate's lane at z 6 for
        // the second half.
        hero.Transform.Position = new Vector3(0, 0, 6);
        Assert.Equal(CollisionFlags.Sides, hero.Move(new Vector3(3, 0, 0)));
        Assert.Equal(1.5f, hero.Transform.Position.X, 2);
    }

    [Fact]
    public void Slopes_steeper_than_the_limit_block_and_gentle_ones_are_walked_up()
    {
        // Ramps whose low ends sink into the ground at x 2 and rise towards +x.
        Ramp(new Vector3(2, 0, -6), 20f);
        Ramp(new Vector3(2, 0, 6), 70f);

        var hero = Character(new Vector3(0, 0, -6));
        Assert.Equal(CollisionFlags.None, hero.Move(new Vector3(4, 0, 0)));
        // Two units along a 20° slope rise about 2 × tan 20° = 0.73, so 0.3 leaves room for the
        // sunken foot and the round bottom.
        Assert.True(hero.Transform.Position.Y > 0.3f, hero.Transform.Position.ToString());
        Assert.True(hero.Transform.Position.X > 3.5f, hero.Transform.Position.ToString());

        hero.Transform.Position = new Vector3(0, 0, 6);
        Assert.NotEqual(CollisionFlags.None, hero.Move(new Vector3(6, 0, 0)));
        Assert.True(hero.Transform.Position.X < 4.5f, hero.Transform.Position.ToString());
    }

    /// <summary>
    /// Builds a 6 long, 0.2 thick slab, turns it and then shifts it onto the foot. The turn has to
    /// come first, because the shift is measured from the turned slab.
    /// </summary>
    private static void Ramp(Vector3 foot, float degrees)
    {
        var ramp = Box(Vector3.Zero, new Vector3(6, 0.2f, 4), "ramp");
        ramp.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        // Flips the angle if the +x end went down, so the ramp rises towards +x whichever way
        // positive angles turn.
        if (ramp.Transform.TransformPoint(new Vector3(0.5f, 0, 0)).Y < 0f) ramp.Transform.LocalEulerAngles = new Vector3(0, 0, -degrees);
        // Put the top edge of the low end on the foot.
        var lowTop = ramp.Transform.TransformPoint(new Vector3(-3, 0.1f, 0));
        // The extra 0.05 downwards buries the lip, leaving no small edge at the foot to bump into.
        ramp.Transform.Position += foot - lowTop + new Vector3(0, -0.05f, 0);
    }

    [Fact]
    public void Controllers_are_added_found_and_removed_like_components()
    {
        var hero = Character(Vector3.Zero);
        Assert.Same(hero, hero.GameObject.GetComponent<CharacterController>());
        // The lookup by name finds the controller under Collider, a more general type than its
        // own.
        Assert.Same(hero, hero.GameObject.GetComponent("Collider"));
        Assert.True(Keel.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(hero, hit.Collider);
        // The removal is checked after a step; the same ray then passes where the hero stood and
        // reaches the ground.
        EngineObject.Destroy(hero);
        _engine.Step(0.02f);
        Assert.Null(hero.GameObject.GetComponent<CharacterController>());
        Assert.True(Keel.Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("ground", hit.Collider!.Name);
    }

    [Fact]
    public void Triggers_tell_both_objects_of_entering_staying_and_leaving()
    {
        // The zone covers x 4 to 6. With a half width of 0.5 the hero overlaps it at x 4 (enter)
        // and 4.5 (stay), and is clear of it at 9.5 (exit). The notices come from the moves
        // themselves, as no engine step runs here.
        var zone = Box(new Vector3(5, 1, 0), new Vector3(2, 2, 2), "glide spot");
        zone.IsTrigger = true;
        var zoneLog = zone.GameObject.AddComponent<TriggerLog>();
        var hero = Character(Vector3.Zero);
        var heroLog = hero.GameObject.AddComponent<TriggerLog>();

        Assert.Equal(CollisionFlags.None, hero.Move(new Vector3(4, 0, 0)));
        Assert.Equal(4f, hero.Transform.Position.X, 2);
        hero.Move(new Vector3(0.5f, 0, 0));
        hero.Move(new Vector3(5, 0, 0));

        Assert.Equal(["enter Player", "stay Player", "exit Player"], zoneLog.Notices);
        Assert.Equal(["enter Untagged", "stay Untagged", "exit Untagged"], heroLog.Notices);
    }

    /// <summary>
    /// Sits on both objects and records the tag of the other one, so the zone logs Player and the
    /// hero logs the zone's default tag.
    /// </summary>
    private sealed class TriggerLog : Component, ITriggerReceiver
    {
        public List<string> Notices { get; } = new();

        public void OnTriggerEnter(Collider other) => Notices.Add("enter " + other.Tag);

        public void OnTriggerStay(Collider other) => Notices.Add("stay " + other.Tag);

        public void OnTriggerExit(Collider other) => Notices.Add("exit " + other.Tag);
    }
}
