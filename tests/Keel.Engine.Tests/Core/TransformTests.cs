/*
 * Checks the transform hierarchy and the lookups built on it: Euler angle conventions, world and
 * local poses across a change of parent, searches by path, name and type, and the layer name
 * table. The tests build small trees of game objects and compare poses with a tolerance, because
 * rotations leave rounding errors.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Game objects are created without being handed an engine, so one is made before each test
    /// body; xUnit builds a new instance of the class per test.
    /// </summary>
    private readonly Engine _engine = new();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // a positive turn about y takes +z to +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // a positive turn about x tips +z down
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // z turns leave forward alone
    public void Euler_angles_follow_the_left_handed_convention(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = new GameObject().Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 0f)]
    [InlineData(0f, 270f, 180f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(x, y, z);
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // A quaternion and its negative are the same rotation, hence the absolute value. The
        // angles themselves are not compared, since several triples can describe one rotation: 350
        // and -10 degrees, for example.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Reparenting_keeps_or_drops_the_world_pose()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept").Transform;
        kept.Position = new Vector3(1, 2, 3);
        kept.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), kept.Position);
        // The parent scales by 2, so keeping the world size means that the local scale has to
        // become one half.
        Near(Vector3.One, kept.LossyScale);

        var dropped = new GameObject("dropped").Transform;
        dropped.Position = new Vector3(0, 0, 1);
        dropped.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), dropped.LocalPosition);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees about y to (2, 0,
        // 0), then moved by the parent's (10, 0, 0).
        Near(new Vector3(12, 0, 0), dropped.Position);

        parent.Position = new Vector3(0, 5, 0);
        // A child follows a later move of its parent: the same turned offset (2, 0, 0) is now
        // added to (0, 5, 0).
        Near(new Vector3(2, 5, 0), dropped.Position);
    }

    [Fact]
    public void Lookups_by_path_deep_search_type_and_type_name()
    {
        var root = new GameObject("root");
        var body = new GameObject("body");
        var head = new GameObject("head");
        body.Transform.SetParent(root.Transform);
        head.Transform.SetParent(body.Transform);
        // Switched off while its parents stay active, so the lookups below can tell those that
        // skip inactive objects from those that don't.
        head.SetActive(false);
        var recorder = head.AddComponent<Recorder>();

        Assert.Same(head.Transform, root.Transform.Find("body/head"));
        Assert.Null(root.Transform.Find("body/missing"));
        Assert.Same(head.Transform, root.Transform.FindDeep("head"));
        // The search by name over the whole scene passes over inactive objects, while Find and
        // FindDeep on a transform still reach them.
        Assert.Null(GameObject.Find("head"));
        Assert.Same(body, GameObject.Find("body"));
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(recorder, root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Same(recorder, head.GetComponent("Recorder"));
        Assert.Same(head.Transform, head.GetComponent("Transform"));
        Assert.Same(root.Transform, head.GetComponentInParent<Transform>()!.Root);
        // The head is a descendant of the root, so this parent would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(head.Transform));
    }

    [Fact]
    public void Layers_know_the_game_names()
    {
        Assert.Equal(10, Layers.NameToLayer("Map"));
        Assert.Equal("Back2d", Layers.LayerToName(Layers.NameToLayer("Back2d")));
        Assert.Equal(-1, Layers.NameToLayer("Nowhere"));
        // The mask has one bit per known layer; the unknown name adds nothing, although its lookup
        // gives -1.
        Assert.Equal((1 << Layers.Map) | (1 << Layers.Scene), Layers.GetMask("Map", "Scene", "Nowhere"));
    }
}
