/*
 * Checks the JSON format that describes trees of objects with their components, in both
 * directions. Most tests read the Crate text through a registry that knows the Fader component and
 * the Tint record, then compare the tree, its copies or its rewritten text. Reading does not throw
 * on bad input: it logs problems, which the tests collect through a log capture that lasts for one
 * test.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Serialization;

public class ObjectTemplateFormatTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly SerializerRegistry _registry = Samples.Registry();
    private readonly LogCapture _log = new();

    /// <summary>
    /// Reads through to the capture, so it shows the problems logged up to the moment it is asked.
    /// </summary>
    private List<string> _problems => _log.Problems;

    private GameObject? Read(string json) => ObjectTemplateFormat.Read(json, _registry);

    /// <summary>
    /// Holds cases a strict JSON parser would refuse, a comment and a trailing comma. It also gives
    /// a layer once by name and once by number, and an infinite tangent as a string, since JSON has
    /// no number for it.
    /// </summary>
    private const string Crate = """
        {
          "name": "Crate", "layer": "Scene", "tag": "Pickup", "active": true,
          "position": [1, 2, 3], "euler": [0, 90, 0], "scale": [2, 2, 2],
          // comments are allowed
          "components": [
            { "type": "Fader", "state": {
                "count": 4, "speed": 0.5, "loop": true, "label": "盒子", "offset": [0, 1, 0],
                "tint": { "name": "red", "rgb": [1, 0, 0] },
                "steps": [ { "name": "a" }, { "name": "b", "rgb": [0, 0, 1] } ],
                "curve": { "keys": [ { "time": 0, "value": 1, "out": "Infinity" }, { "time": 2, "value": 0 } ] } } }
          ],
          "children": [
            { "name": "Lid", "layer": 13, "active": false, "position": [0, 1, 0],
              "children": [ { "name": "Handle" } ] }
          ],
        }
        """;

    public void Dispose() => _log.Dispose();

    [Fact]
    public void A_description_becomes_a_template_tree_with_component_state()
    {
        var crate = Read(Crate)!;

        Assert.True(crate.IsTemplate);
        Assert.Equal(("Crate", Layers.Scene, "Pickup"), (crate.Name, crate.Layer, crate.Tag));
        Assert.Equal(new Vector3(1, 2, 3), crate.Transform.LocalPosition);
        // Compared to three decimals, since the angle need not come back exactly.
        Assert.Equal(90f, crate.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), crate.Transform.LocalScale);

        var fader = crate.GetComponent<Fader>()!;
        Assert.Equal((4, 0.5f, true, "盒子", new Vector3(0, 1, 0)), (fader.Count, fader.Speed, fader.Loop, fader.Label, fader.Offset));
        Assert.Equal(("red", new Vector3(1, 0, 0)), (fader.Tint!.Name, fader.Tint.Rgb));
        // Step "a" has no "rgb", so Tint falls back to a vector of ones.
        Assert.Equal([("a", Vector3.One), ("b", new Vector3(0, 0, 1))], fader.Steps.Select(s => (s.Name, s.Rgb)));
        // The infinite out tangent of the first key makes the curve a step: it holds 1 up to the
        // key at time 2 instead of sloping towards 0.
        Assert.Equal(1f, fader.Curve.Evaluate(1.9f));
        Assert.Equal(2f, fader.Curve.LastKeyTime);

        var lid = crate.Transform.Find("Lid")!.GameObject;
        // The number 13 in the text and the Avatar constant are the same layer.
        Assert.Equal((Layers.Avatar, false), (lid.Layer, lid.ActiveSelf));
        Assert.NotNull(crate.Transform.Find("Lid/Handle"));
        Assert.Empty(_problems);
    }

    [Fact]
    public void Writing_and_reading_again_gives_the_same_tree()
    {
        var crate = Read(Crate)!;
        var again = Read(ObjectTemplateFormat.Write(crate, _registry))!;

        // Equal texts alone would not reveal a field that writing drops both times, so the checks
        // below look at values in the tree that was read again.
        Assert.Equal(ObjectTemplateFormat.Write(crate, _registry), ObjectTemplateFormat.Write(again, _registry));
        var fader = again.GetComponent<Fader>()!;
        Assert.True(float.IsPositiveInfinity(fader.Curve.Keys[0].OutTangent));
        Assert.Equal("b", fader.Steps[1].Name);
        Assert.Equal(Layers.Avatar, again.Transform.Find("Lid")!.GameObject.Layer);
    }

    [Fact]
    public void Instancing_a_template_makes_live_copies_that_share_no_state()
    {
        var template = Read(Crate)!;
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        var fa = a.GetComponent<Fader>()!;
        // Changes the first instance only. The second one and the template must keep their curve
        // end of 2 and their two steps, which depends on Fader copying its curve and list in
        // OnCopied.
        fa.Curve.AddKey(new Keyframe(5f, 5f));
        fa.Steps.Clear();

        var fb = b.GetComponent<Fader>()!;
        Assert.False(a.IsTemplate);
        Assert.Equal(2f, fb.Curve.LastKeyTime);
        Assert.Equal(2, fb.Steps.Count);
        Assert.Equal(2, template.GetComponent<Fader>()!.Steps.Count);
        Assert.False(a.Transform.Find("Lid")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Missing_fields_keep_defaults_and_wrong_ones_are_reported_but_do_not_stop_the_load()
    {
        // Mixes bad values with good neighbours: 1e60 is beyond the range of a float, "many" is no
        // integer, the position lacks a number and one child is not an object.
        var obj = Read("""
            { "name": "odd", "layer": "NoSuchLayer", "position": [1, 2],
              "components": [ { "type": "Unknown" }, { "type": "Fader", "state": { "count": "many", "speed": 1e60 } }, { "type": "Fader" } ],
              "children": [ 5, { "name": "kid" } ] }
            """)!;

        Assert.Equal(Layers.Default, obj.Layer);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        var faders = new List<Fader>();
        obj.GetComponents(faders);
        // The unknown component is skipped, while the two Faders around the errors are both
        // created.
        Assert.Equal(2, faders.Count);
        // A value that cannot be read leaves the field at its initial value, here a count of 1 and
        // a speed of 2.
        Assert.Equal((1, 2f, "none", 0), (faders[0].Count, faders[0].Speed, faders[0].Label, faders[0].Curve.Length));
        Assert.Null(faders[1].Tint);
        Assert.NotNull(obj.Transform.Find("kid"));
        Assert.Equal(5, _problems.Count);
        Assert.Contains(_problems, p => p.Contains("\"Unknown\""));
        Assert.Contains(_problems, p => p.Contains("odd:Fader.count"));
    }

    /// <summary>
    /// Empty text, a root that is an array and text that breaks off each give null and one problem.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"name\": ")]
    public void Text_that_is_not_a_template_reads_as_none(string json)
    {
        Assert.Null(Read(json));
        Assert.Single(_problems);
    }

    [Fact]
    public void A_component_name_cannot_be_taken_twice_by_different_types()
    {
        // The registry already holds Fader under this name, and registering the same type again is
        // accepted. Only a different type under a taken name throws.
        _registry.RegisterComponent<Fader>();
        Assert.Throws<InvalidOperationException>(() => _registry.RegisterComponent<Other>("Fader"));
    }

    /// <summary>
    /// Only its type matters here, as the rival for the name "Fader", so it keeps no state.
    /// </summary>
    private sealed class Other : Component, IStateSerializable
    {
        public void WriteState(StateWriter writer) { }
        public void ReadState(StateReader reader) { }
    }
}
