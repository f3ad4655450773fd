/*
 * Tests the timeline elements built on CEBase, and the controller that starts and stops them, by
 * stepping the engine and reading what they write. Most tests go through Element, which adds,
 * configures and plays an element, then count quarter-second frames: a delay is waited out first,
 * one frame begins the span, and the following frames sample it. Results are read from the
 * material, transform, clock or sound callbacks that the element changes, and Recorder logs the
 * calls themselves.
 */
using System.Numerics;
using Keel.Engine;
using Keel.Host.Effects;

namespace Keel.Host.Tests.Effects;

/// <summary>Timeline elements on a fresh engine, stepped a quarter second a frame, so spans and delays add up exactly.</summary>
public sealed class CEBaseTests : HostStateTest
{
    private const float Frame = 0.25f;

    /// <summary>An ease-out curve whose middle key is not on the straight line: sampling at the wrong time shows.</summary>
    private static KeyframeCurve Ease() => new(new Keyframe(0f, 0f, 2.4f, 2.4f), new Keyframe(0.5f, 0.8f, 1f, 1f), new Keyframe(1f, 1f, 0f, 0f));

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Game.Step(Frame);
    }

    /// <summary>
    /// The span defaults to 1 s and is set before the callback, so a test can override it. Init and
    /// Play come last because they must see the configured values. Passing an object lets the
    /// element act on a mesh or material prepared by the test.
    /// </summary>
    private static T Element<T>(Action<T>? set = null, GameObject? on = null) where T : CEBase, new()
    {
        var go = on ?? new GameObject(typeof(T).Name);
        var element = go.AddComponent<T>();
        element.m_durationTimeTotal = 1f;
        set?.Invoke(element);
        element.Init();
        element.Play();
        return element;
    }

    /// <summary>
    /// Logs begin and end with the engine's time but updates with the position in the span, so one
    /// list shows both when calls came and what was sampled.
    /// </summary>
    private sealed class Recorder : CEBase
    {
        public readonly List<string> Heard = new();

        public override void OnEffectPlay() => Heard.Add($"begin@{Time.TimeSinceStart}");

        public override void OnUpdate() => Heard.Add($"update@{m_durationTimeCur}");

        public override void OnEffectEnd() => Heard.Add($"end@{Time.TimeSinceStart}");
    }

    [Fact]
    public void An_element_begins_after_its_delay_updates_through_its_span_and_ends_once()
    {
        var element = Element<Recorder>(e => e.m_delay = 0.5f);
        Step(12);
        // Two frames use up the 0.5 s delay and the third begins the span at 0.75. Four updates
        // fill the 1 s span, and the end comes a frame later at 2. The remaining four frames must
        // add nothing.
        Assert.Equal(["begin@0.75", "update@0.25", "update@0.5", "update@0.75", "update@1", "end@2"], element.Heard);
        Assert.False(element.IsPlay);
    }

    [Fact]
    public void In_loop_mode_an_element_waits_its_delay_again_before_each_repetition()
    {
        var element = Element<Recorder>(e =>
        {
            e.m_delay = 0.5f;
            e.m_modeType = CEBase.ModeType.Loop;
        });
        Step(14);
        // The repetition starts where the single run would have ended: 2 + 0.75 gives the second
        // begin at 2.75. No end is heard between repetitions, and frame 14 stops the log at 0.75
        // of the second span.
        Assert.Equal(["begin@0.75", "update@0.25", "update@0.5", "update@0.75", "update@1", "begin@2.75", "update@0.25", "update@0.5", "update@0.75"], element.Heard);
        Assert.True(element.IsPlay);
    }

    /// <summary>
    /// Each name selects a case in the switch below. A name without its own case falls to the
    /// default and gets a time scale element, so a new kind needs both.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "alpha", "uv", "position", "euler", "scale", "timescale" };

    /// <summary>Each kind of element, on the same ease curve from 1 to 3: at every frame the property is where the curve puts it, the authored keys exactly.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Curves_are_sampled_at_the_authored_times(string kind)
    {
        var go = new GameObject("efx");
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube(1f);
        var material = new Material("tint", Color.White, BuiltinShaders.Additive);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        Func<float> read;
        switch (kind)
        {
            case "alpha":
                Element<CERenderAlpha>(e => (e.from, e.to, e.alphaCure) = (1f, 3f, Ease()), go);
                read = () => material.GetColor(ParticleSystem.TintProperty).A;
                break;
            case "uv":
                Element<CERenderUV>(e => (e.from, e.to, e.uvCure) = (new Vector2(1f), new Vector2(3f), Ease()), go);
                read = () => material.MainTextureOffset.Y;
                break;
            case "position":
                Element<CETramsPosition>(e => (e.m_from, e.m_to, e.m_positionCure, e.m_spaceWorld) = (new Vector3(1f), new Vector3(3f), Ease(), false), go);
                read = () => go.Transform.LocalPosition.Z;
                break;
            case "euler":
                Element<CETramsEular>(e => (e.m_from, e.m_to, e.m_eularCure) = (new Vector3(0f, 10f, 0f), new Vector3(0f, 30f, 0f), Ease()), go);
                // The angles run from 10 to 30 degrees; dividing by 10 brings them to the same 1
                // to 3 range as the other kinds, so one formula checks them.
                read = () => go.Transform.EulerAnglesValue.Y / 10f;
                break;
            case "scale":
                Element<CETramsScale>(e => (e.m_from, e.m_to, e.m_scaleCure) = (new Vector3(1f), new Vector3(3f), Ease()), go);
                read = () => go.Transform.LocalScale.X;
                break;
            default:
                Element<CETimeScale>(e => e.m_scaleCure = new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.2f), new Keyframe(1f, 1f)), go);
                read = () => Game.Clock.TimeScale;
                break;
        }
        // Without a delay this frame only begins the span; the first sample comes on the next one,
        // at 0.25.
        Step();
        if (kind == "timescale")
        {
            // The curve is the scale itself; a scaled frame advances the span by less.
            Step();
            Assert.Equal(new KeyframeCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.2f), new Keyframe(1f, 1f)).Evaluate(0.25f), read(), 4);
            Game.Clock.TimeScale = 1f;
            return;
        }
        var curve = Ease();
        // The samples fall at 0.25, 0.5, 0.75 and 1. The keys at 0.5 and 1 are written as numbers,
        // so they do not depend on Evaluate: 0.8 must give 1 + 2 * 0.8 = 2.6.
        foreach (var key in new[] { curve.Evaluate(0.25f), 0.8f, curve.Evaluate(0.75f), 1f })
        {
            Step();
            Assert.Equal(1f + 2f * key, read(), 3);
        }
    }

    [Fact]
    public void Alpha_from_1_to_minus_1_is_written_as_0_for_the_second_half_and_stopping_clears_it()
    {
        var go = new GameObject("efx");
        var material = new Material("tint", Color.White, BuiltinShaders.EffectTint);
        go.AddComponent<MeshFilter>().SharedMesh = MeshPrimitives.Cube(1f);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        // The samples are 1 - 2 * 0.25 = 0.5, then 0 at the middle, then -0.5 and -1, which must
        // be written as 0.
        var element = Element<CERenderAlpha>(e => (e.from, e.to) = (1f, -1f), go);
        var alphas = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            Step();
            alphas.Add(material.GetColor(ParticleSystem.TintProperty).A);
        }
        // The first frame only begins the span; then 0.5, 0, and never below 0.
        float[] expected = [0.5f, 0.5f, 0f, 0f, 0f];
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], alphas[i], 4);
        // The alpha is already 0 here, so it is raised to 1 first; otherwise the check could not
        // tell whether Stop wrote it.
        material.SetColor(ParticleSystem.TintProperty, Color.White);
        element.Stop();
        Assert.Equal(0f, material.GetColor(ParticleSystem.TintProperty).A);
    }

    [Fact]
    public void The_sound_element_plays_at_its_begin_stops_at_its_end_and_stays_silent_once_stopped()
    {
        var heard = new List<string>();
        var links = EffectLinks.Current;
        links.PlaySound = name => heard.Add("play " + name);
        links.StopSound = name => heard.Add("stop " + name);
        var element = Element<CESoundPlayer>(e => (e.m_name, e.m_delay) = ("wav_efx_hit", 0.25f));
        Step(8);
        Assert.Equal(["play wav_efx_hit", "stop wav_efx_hit"], heard);
        // Stopped before any frame has run, the element is still in its delay, so neither a play
        // nor a stop may be added to the two entries.
        element.Play();
        element.Stop();
        Step(8);
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void Objects_switch_on_at_their_times_within_the_span_and_off_when_stopped()
    {
        var root = new GameObject("efx");
        GameObject Part(string name)
        {
            var part = new GameObject(name);
            part.Transform.SetParent(root.Transform);
            return part;
        }
        var early = Part("early");
        var late = Part("late");
        var never = Part("never");
        var element = root.AddComponent<CESetActive>();
        element.m_durationTimeTotal = 2f;
        element.agoSet = [new CEActiveGO { go = early, deltaTime = 0f }, new CEActiveGO { go = late, deltaTime = 1f }, new CEActiveGO { go = never, deltaTime = 3f }];
        // A frame before Play shows that the parts are switched off while the element waits to be
        // started.
        Step();
        Assert.False(early.ActiveSelf || late.ActiveSelf || never.ActiveSelf);
        element.Play();
        // One frame begins the span and two bring its clock to 0.5: past 0 for the first part,
        // short of 1 for the second. Four more frames bring it to 1.5.
        Step(3);
        Assert.True(early.ActiveSelf);
        Assert.False(late.ActiveSelf);
        Step(4);
        Assert.True(late.ActiveSelf);
        Step(8);
        // The clock runs only inside the 2 s span, so what is timed after it stays off.
        Assert.False(never.ActiveSelf);
        element.Stop();
        Assert.False(early.ActiveSelf || late.ActiveSelf);
    }

    [Fact]
    public void A_controller_starts_its_elements_on_its_layer_and_stops_them_when_recycled()
    {
        var root = new GameObject("efx_t");
        var element = root.AddComponent<Recorder>();
        var controller = root.AddComponent<CEController>();
        controller.m_effects = [element];
        // The layer belongs to the order and is set before Play, which puts the object on it at
        // once, without a frame.
        controller.EfxOrder.layer = CEController.Back2dLayer;
        controller.Play();
        Assert.Equal(Layers.Back2d, root.Layer);
        Step();
        Assert.StartsWith("begin", element.Heard[^1]);
        // With dontRecycle set, Recycle still stops playing, but the object is left without a
        // parent.
        controller.dontRecycle = true;
        controller.Recycle();
        Assert.False(controller.IsPlay);
        Assert.Null(root.Transform.Parent);
    }

    /// <summary>
    /// The time scale element writes to the engine's clock, so the normal speed is restored here
    /// even if a test stopped halfway through a curve.
    /// </summary>
    protected override void CleanUp() => Game.Clock.TimeScale = 1f;
}
