using System.Diagnostics;

namespace Keel.Engine.Tests.Audio;

/// <summary>
/// A played sound stays playing for its clip's length, within 50 ms, measured against real time
/// while frames step at real speed: on the sound card when one is ready (CI sets up a PulseAudio
/// null sink and says so with KEEL_EXPECT_AUDIO_DEVICE=1), and on the device-less path.
/// </summary>
public sealed class PlaybackTimingTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const float ClipSeconds = 0.5f;
    private const double Tolerance = 0.05;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_played_sound_stays_playing_for_its_clip_length(bool onDevice)
    {
        var engine = new Engine();
        if (onDevice)
        {
            engine.Audio.Device = RaylibAudioDevice.Open();
            if (Environment.GetEnvironmentVariable("KEEL_EXPECT_AUDIO_DEVICE") == "1")
                Assert.True(engine.Audio.IsDeviceReady, "An audio device was expected (KEEL_EXPECT_AUDIO_DEVICE=1), but none is ready.");
        }
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = Tone(ClipSeconds);
        engine.Step(0f);

        var clock = Stopwatch.StartNew();
        source.Play();
        Assert.Equal(engine.Audio.IsDeviceReady, source.HasVoice);
        // Polled as often as the thread gets the processor: the measure is the first look that finds it stopped.
        var last = 0.0;
        double played;
        while (true)
        {
            Thread.Sleep(0);
            var now = clock.Elapsed.TotalSeconds;
            engine.Step((float)(now - last));
            last = now;
            if (!source.IsPlaying || now > ClipSeconds * 4)
            {
                played = now;
                break;
            }
        }
        output.WriteLine($"A {ClipSeconds} s clip played {played:0.0000} s ({(engine.Audio.IsDeviceReady ? "on the device" : "without a device")}).");
        Assert.InRange(played, ClipSeconds - Tolerance, ClipSeconds + Tolerance);

        // Looping, it plays on past its length, its time wrapping, until stopped.
        source.Loop = true;
        source.Play();
        var loopStart = clock.Elapsed.TotalSeconds;
        var wrapped = false;
        var previous = 0f;
        while (clock.Elapsed.TotalSeconds - loopStart < ClipSeconds * 1.6)
        {
            Thread.Sleep(5);
            var now = clock.Elapsed.TotalSeconds;
            engine.Step((float)(now - last));
            last = now;
            Assert.True(source.IsPlaying);
            if (source.Time < previous) wrapped = true;
            previous = source.Time;
        }
        Assert.True(wrapped);
        source.Stop();
        Assert.False(source.IsPlaying);
        EngineObject.DestroyImmediate(source.GameObject);
    }

    private static AudioClip Tone(float seconds)
    {
        const int frequency = 22050;
        var samples = new short[(int)(seconds * frequency)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 2 * Math.PI * 440 / frequency) * 3000);
        return new AudioClip("tone", samples, 1, frequency);
    }
}
