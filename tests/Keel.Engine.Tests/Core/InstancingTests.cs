/*
 * Checks what instantiating copies, what it shares and when the copies wake. Holder and Spawner
 * are probes: Holder carries references and a list that its OnCopied must sort out, and Spawner
 * starts a second instantiation from inside its own Awake. The tests build a template or live
 * object, instantiate it, and compare both sides.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Core;

internal sealed class Holder : Component
{
    public Transform? Target;
    public GameObject? Outside;
    public List<int> Values = new();
    /// <summary>
    /// Counts wake-ups on this one component, which tells a sleeping template (0) from its woken
    /// copy (1).
    /// </summary>
    public int Awakes;

    protected internal override void Awake() => Awakes++;

    protected internal override void OnCopied(CloneMap map)
    {
        // Map turns a reference into the copied tree into its counterpart there, and returns a
        // reference to anything outside unchanged.
        Target = map.Map(Target);
        Outside = map.Map(Outside);
        // Until this line the copy still holds the source's list, and adding to one would change
        // both.
        Values = new List<int>(Values);
    }
}

/// <summary>Instances another template when it wakes, as a studio that loads its first model does.</summary>
internal sealed class Spawner : Component
{
    public GameObject? Template;
    /// <summary>
    /// Goes up once per copy notice, so a value above 1 would mean that the nested instantiation
    /// notified this component again.
    /// </summary>
    public int Copies;

    protected internal override void Awake()
    {
        if (Template is not null) EngineObject.Instantiate(Template);
    }

    protected internal override void OnCopied(CloneMap map) => Copies++;
}

public class InstancingTests
{
    private readonly Engine _engine = new();

    [Fact]
    public void A_copy_points_inside_at_the_copies_and_outside_at_the_originals()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("hero");
        var hand = GameObject.CreateTemplate("hand");
        hand.Transform.SetParent(template.Transform);
        hand.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        holder.Target = hand.Transform;
        holder.Outside = outside;
        holder.Values.Add(7);

        var copy = EngineObject.Instantiate(template);
        var copied = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, copied);
        Assert.Same(copy.Transform.Find("hand"), copied.Target);
        Assert.Same(outside, copied.Outside);
        Assert.Equal(new Vector3(1, 2, 3), copied.Target!.LocalPosition);
        // Components on a template do not wake. Only the copy's do.
        Assert.Equal(0, holder.Awakes);
        Assert.Equal(1, copied.Awakes);
        Assert.Contains(copy, _engine.Objects.Roots);
    }

    [Fact]
    public void An_instance_made_while_a_copy_wakes_leaves_the_copy_as_it_was_copied()
    {
        var inner = GameObject.CreateTemplate("inner");
        inner.AddComponent<Holder>();
        var outer = GameObject.CreateTemplate("outer");
        outer.AddComponent<Spawner>().Template = inner;

        var copy = EngineObject.Instantiate(outer);

        // The inner instance is made while the outer one is still waking, so the two copy
        // operations overlap and must not mix their bookkeeping.
        Assert.Equal(1, copy.GetComponent<Spawner>()!.Copies);
        Assert.Single(_engine.Objects.Roots, o => o.Name == "inner");
    }

    [Fact]
    public void A_copy_shares_no_state_with_its_source()
    {
        var source = new GameObject("source");
        var child = new GameObject("child");
        child.Transform.SetParent(source.Transform);
        var holder = source.AddComponent<Holder>();
        holder.Values.Add(1);

        var copy = EngineObject.Instantiate(source);
        var copied = copy.GetComponent<Holder>()!;
        copied.Values.Add(2);
        copy.Name = "renamed";
        copy.Transform.GetChild(0).LocalPosition = new Vector3(5, 0, 0);
        // Destroying the copy's child must leave the source's child count at 1.
        EngineObject.DestroyImmediate(copy.Transform.GetChild(0).GameObject);

        Assert.Equal([1], holder.Values);
        Assert.Equal("source", source.Name);
        Assert.Equal(1, source.Transform.ChildCount);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
    }

    [Fact]
    public void An_inactive_template_makes_an_inactive_copy_under_the_given_parent()
    {
        var parent = new GameObject("parent");
        var template = GameObject.CreateTemplate("sleeping");
        template.SetActive(false);
        template.AddComponent<Holder>();

        // The parent is active, so it is the inactive state copied from the template that keeps
        // the copy asleep until SetActive(true).
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Equal(0, copy.GetComponent<Holder>()!.Awakes);

        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<Holder>()!.Awakes);
    }
}
