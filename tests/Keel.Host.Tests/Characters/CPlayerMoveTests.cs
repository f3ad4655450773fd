/*
 * Checks the player's own mover, which plans a walk over the navigation floor and reports points
 * along it to the script side. The constructor sets the order: floor and player first, then
 * SetAvatar on the mover, and after that a test may call CalculatePath or SendMove. The script
 * keeps what it receives in the table sent, which Sent reads back. Walks are stepped with
 * DriverFrame.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Characters;

namespace Keel.Host.Tests.Characters;

public sealed class CPlayerMoveTests : CharacterTest
{
    private readonly CAvatar _player;
    private readonly CPlayerMove _mover;

    public CPlayerMoveTests()
    {
        // CalculatePath needs a navigation surface, which the plain Floor() of the other tests
        // does not ask for.
        Floor(navigation: true);
        _player = Character("me");
        Manager.RegisterAvatar(1, _player);
        Manager.SetMyself(_player);
        _player.moveMotion.runSpeed = 2f;
        _mover = CPlayerMove.GetInstance();
        _mover.SetAvatar(_player);
    }

    private List<Vector3> Sent()
    {
        var list = new List<Vector3>();
        // The script table counts from 1, so the loop runs from 1 up to and including the count.
        var count = Convert.ToInt32(Eval("#sent"));
        for (var i = 1; i <= count; i++)
            list.Add(new Vector3(Convert.ToSingle(Eval($"sent[{i}].x")), Convert.ToSingle(Eval($"sent[{i}].y")), Convert.ToSingle(Eval($"sent[{i}].z"))));
        return list;
    }

    /// <summary>A frame as the start-up driver runs it: the engine's steps, then the player mover's.</summary>
    private void DriverFrame()
    {
        // The engine goes first so that the mover measures from the position the character has
        // reached in this frame.
        Step();
        _mover.OnUpdate();
    }

    [Fact]
    public void A_walk_of_5_units_reports_2_4_and_5_each_next_point_once_within_1_unit_of_the_last()
    {
        // The first point, at 2, is reported within this call. The others wait for the character
        // to come near.
        _mover.CalculatePath(new Vector3(5, 0, 0), 0f, null);
        Assert.Single(Sent());
        var reportedAt = new List<float>();
        // The frame limit ends the loop if a report never comes, and the check of the points then
        // fails instead of the test hanging.
        for (var frame = 0; frame < 250 && Sent().Count < 3; frame++)
        {
            var before = Sent().Count;
            DriverFrame();
            if (Sent().Count > before) reportedAt.Add(_player.Transform.Position.X);
        }
        var sent = Sent();
        Assert.Equal([2f, 4f, 5f], sent.Select(p => MathF.Round(p.X, 2)));
        for (var i = 1; i < sent.Count; i++) Assert.True(Vector3.Distance(sent[i - 1], sent[i]) <= 2.0001f);
        // Each next point went out when the character had come within 1 unit of the point before.
        for (var i = 0; i < reportedAt.Count; i++) Assert.True(sent[i].X - reportedAt[i] < 1f, $"{reportedAt[i]} vs {sent[i].X}");
        Assert.True(Convert.ToInt32(Eval("updates")) > 0);

        // The frames after the last report let the character arrive. TargetPos is then back at
        // zero, and arriving adds no report.
        for (var frame = 0; frame < 200; frame++) DriverFrame();
        Assert.Equal(Vector3.Zero, _mover.TargetPos);
        Assert.Equal(3, Sent().Count);
        Assert.InRange(_player.Transform.Position.X, 4.9f, 5.01f);
    }

    [Fact]
    public void A_path_without_a_second_corner_stops_the_character_and_tells_the_caller()
    {
        var told = new List<object?>();
        // The target is where the player already stands, so there is nothing to walk. The callback
        // still gets the uid, and no point is reported.
        _mover.CalculatePath(new Vector3(0, 0, 0), 0f, told.Add);
        Assert.Equal([1ul], told);
        Assert.True(_player.moveMotion.IsMoveStop);
        Assert.Empty(Sent());
    }

    [Fact]
    public void Reports_closer_than_0_3_to_the_last_are_dropped_unless_forced()
    {
        _mover.SendMove(new Vector3(0.2f, 0, 0), false);
        Assert.Empty(Sent());
        _mover.SendMove(new Vector3(0.2f, 0, 0), true);
        Assert.Single(Sent());
        // The last report was at 0.2, so 0.6 is 0.4 away and passes the limit of 0.3 without being
        // forced.
        _mover.SendMove(new Vector3(0.6f, 0, 0), false);
        Assert.Equal(2, Sent().Count);
    }

    [Fact]
    public void ClearPath_while_walking_leaves_the_mover_only_its_current_corner()
    {
        _mover.CalculatePath(new Vector3(6, 0, 6), 0f, null);
        // One frame gets the walk under way before the path is cleared.
        DriverFrame();
        _mover.ClearPath();
        Assert.Empty(_player.moveMotion.PathList);
        Assert.Equal(Vector3.Zero, _mover.TargetPos);
    }
}
