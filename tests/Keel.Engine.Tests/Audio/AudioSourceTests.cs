/*
 * Drives audio sources by stepping an engine that was given no sound device, so play position
 * depends only on the seconds passed to Step and the results are repeatable. Clips are silent
 * sample arrays of a chosen length. The tests cover ending, looping, restarting, copying,
 * disabling, and starting from a template.
 */
namespace Keel.Engine.Tests.Audio;

/// <summary>Sources on the device-less path: state and timing follow the engine's unscaled clock.</summary>
public sealed class AudioSourceTests
{
    private readonly Engine _engine = new();

    /// <summary>
    /// One channel, so the sample count is seconds times frequency: 0.5 s at 8000 Hz is 4000
    /// samples.
    /// </summary>
    private static AudioClip Clip(float seconds, int frequency = 8000) => new("tone", new short[(int)(seconds * frequency)], 1, frequency);

    [Fact]
    public void A_single_play_lasts_its_clip_on_the_engine_clock_and_a_loop_wraps_its_time()
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = Clip(0.5f);
        source.Play();
        Assert.False(source.HasVoice);

        Step(0.3f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);
        // 0.3 s and 0.25 s add up to 0.55 s, past the clip's 0.5 s, so the source stops and its
        // time returns to 0.
        Step(0.25f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        source.Loop = true;
        source.Play();
        Step(0.7f);
        Assert.True(source.IsPlaying);
        // 0.7 s into a looping clip of 0.5 s leaves 0.2 s.
        Assert.Equal(0.2f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_again_rewinds_disabling_stops_and_a_copy_does_not_play_along()
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Play();
        Step(0.6f);
        // Without a rewind the two stretches of 0.6 s would add up to 1.2 s and end the 1 s clip.
        source.Play();
        Step(0.6f);
        Assert.True(source.IsPlaying);

        var copy = EngineObject.Instantiate(source.GameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.IsPlaying);
        Assert.Same(source.Clip, copy.Clip);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_never_plays_and_volume_stays_between_0_and_1()
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.IsPlaying);
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        source.Volume = -1f;
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void A_template_names_its_clip_and_plays_on_awake()
    {
        var bundleLike = new Resolver(Clip(0.5f));
        var json = """{ "name": "bell", "components": [ { "type": "AudioSource", "state": { "clip": "tone", "loop": true, "volume": 0.4, "playOnAwake": true } } ] }""";
        var template = ObjectTemplateFormat.Read(json, SerializerRegistry.Shared, "test", bundleLike)!;

        var source = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;

        Assert.Equal(("tone", true, 0.4f), (source.Clip!.Name, source.Loop, source.Volume));
        // No frame has been stepped, so playback began while the template was being instantiated.
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// 0.25 s becomes frames of 0.1, 0.1 and 0.05 s. The small threshold keeps float rounding from
    /// adding a last, almost empty frame.
    /// </summary>
    private void Step(float seconds)
    {
        // Frames of at most 0.1 s, the way a slow client runs.
        for (var left = seconds; left > 1e-6f; left -= 0.1f) _engine.Step(Math.Min(0.1f, left));
    }

    private sealed class Resolver(AudioClip clip) : IAssetResolver
    {
        /// <summary>
        /// Both the name and the requested type must match, otherwise the reference stays
        /// unresolved as null.
        /// </summary>
        public object? Find(string name, Type kind) => name == clip.Name && kind == typeof(AudioClip) ? clip : null;
    }
}
