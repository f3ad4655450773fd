/*
 * Synthesises the sample game's sounds from their description and measures the samples, so faults
 * one would hear show up as numbers. Sounds are made once, in a static field, and shared by the
 * tests; Clip decodes one of them by name. The helpers at the end give loudness and peak as
 * fractions of full scale, and zero crossings as a rough measure of pitch.
 */
using Keel.Engine;
using Keel.Pack.Sounds;

namespace Keel.Pack.Tests.Sounds;

/// <summary>The sample game's synthesised sounds: seamless loops, one-shots that start and end in silence, even levels.</summary>
public sealed class SoundContentTests
{
    private static readonly List<(string Name, float Volume, byte[] Wav, bool Loops)> Sounds =
        SoundContent.Synthesise(Path.Combine(PackFolder.RepositoryRoot(), "content", "assets", "sounds", "game.sounds.json"));

    /// <summary>
    /// Single throws when a name is missing or occurs twice, so a renamed sound fails here at once.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClipCodec.Read(name, Sounds.Single(s => s.Name == name).Wav)!;

    [Fact]
    public void Music_and_ambience_loop_and_have_no_step_at_the_seam()
    {
        foreach (var (name, _, wav, loops) in Sounds)
        {
            var clip = AudioClipCodec.Read(name, wav)!;
            Assert.Equal((1, 22050), (clip.Channels, clip.Frequency));
            // The name decides which sounds must loop: music by its prefix, and the wind by its
            // full name.
            Assert.Equal(name.Contains("wav_m_") || name == "wav_sce_wind", loops);
            var samples = clip.Samples;
            // The seam is one more step of the waveform: no larger than the steps inside it.
            var largestStep = 0;
            for (var i = 1; i < samples.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(samples[i] - samples[i - 1]));
            var seam = Math.Abs(samples[0] - samples[^1]);
            // The seam may be at most half the largest inner step. If that step is 4000, a jump of
            // 2000 passes and 2001 fails.
            if (loops) Assert.True(seam <= largestStep / 2, $"{name}: a step of {seam} at the seam, {largestStep} at most inside");
            else Assert.True(Math.Abs((int)samples[0]) < 330 && Math.Abs((int)samples[^1]) < 330, $"{name} does not start and end in silence");
        }
    }

    [Fact]
    public void The_two_themes_are_equally_loud_and_the_effects_peak_alike()
    {
        // The third argument is a tolerance: the two levels may differ by at most one hundredth of
        // full scale.
        Assert.Equal(Rms(Clip("wav_m_login")), Rms(Clip("wav_m_world")), 0.01);
        foreach (var name in new[] { "snd_hit", "snd_hit_crit", "snd_levelup" })
            Assert.InRange(Peak(Clip(name)), 0.55, 0.75);
        Assert.InRange(Clip("wav_m_login").Length, 8f, 20f);
        Assert.True(Clip("snd_levelup").Length > Clip("snd_hit").Length);
    }

    [Fact]
    public void The_level_up_chime_rises()
    {
        var clip = Clip("snd_levelup");
        // Each window is 0.06 seconds, about 1323 samples, taken near the start and about half a
        // second in. Requiring more than 1.5 times the crossings leaves room for the few that are
        // gained or lost at a window's edges.
        var early = ZeroCrossingsPerSecond(clip, 0.02f, 0.08f);
        var late = ZeroCrossingsPerSecond(clip, 0.47f, 0.53f);
        Assert.True(late > early * 1.5, $"{early} then {late} crossings a second");
    }

    /// <summary>
    /// The root of the mean square, divided by 32767 so that 1 is full scale. A clip without
    /// samples would give NaN.
    /// </summary>
    private static double Rms(AudioClip clip)
    {
        double sum = 0;
        foreach (var s in clip.Samples) sum += (double)s * s;
        return Math.Sqrt(sum / clip.Samples.Length) / short.MaxValue;
    }

    private static double Peak(AudioClip clip)
    {
        var peak = 0;
        foreach (var s in clip.Samples) peak = Math.Max(peak, Math.Abs((int)s));
        return (double)peak / short.MaxValue;
    }

    /// <summary>
    /// Counts changes of sign, with zero taken as positive, and divides by the window's length. A
    /// pure tone crosses twice per cycle, so 440 Hz gives about 880 a second, or some 53 in a
    /// window of 0.06 seconds. The window must lie inside the clip, or the range throws.
    /// </summary>
    private static double ZeroCrossingsPerSecond(AudioClip clip, float from, float to)
    {
        var samples = clip.Samples[(int)(from * clip.Frequency)..(int)(to * clip.Frequency)];
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
            if ((samples[i - 1] < 0) != (samples[i] < 0)) crossings++;
        return crossings / (to - from);
    }
}
