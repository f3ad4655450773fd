namespace Keel.Pack.Sounds;

/// <summary>
/// The building blocks of the synthesised sounds, written into float buffers at 22,050 Hz. A
/// looping buffer wraps whatever runs past its end onto its start, so a loop has no seam.
/// </summary>
internal static class Synth
{
    public const int Rate = 22050;

    public static float Midi(double note) => (float)(440 * Math.Pow(2, (note - 69) / 12));

    /// <summary>Adds a sample at a position, wrapped into the buffer when it loops, dropped past the end when not.</summary>
    public static void Add(float[] buffer, long at, float value, bool wrap)
    {
        if (wrap) buffer[(int)(((at % buffer.Length) + buffer.Length) % buffer.Length)] += value;
        else if (at >= 0 && at < buffer.Length) buffer[at] += value;
    }

    /// <summary>A plucked string (a delay line of soft noise that averages itself away), with a short fade in and out so that it never clicks.</summary>
    public static void Pluck(float[] buffer, long start, float frequency, float seconds, float level, float brightness, Random random, bool wrap)
    {
        var period = Math.Max(2, (int)Math.Round(Rate / frequency));
        var line = new float[period];
        // Noise smoothed once: a warm pluck rather than a harsh one.
        var previous = 0f;
        for (var i = 0; i < period; i++)
        {
            var noise = (float)(random.NextDouble() * 2 - 1);
            line[i] = previous = previous + (noise - previous) * brightness;
        }
        var length = (int)(seconds * Rate);
        var fadeIn = Rate / 500;
        var fadeOut = Rate / 20;
        for (var i = 0; i < length; i++)
        {
            var index = i % period;
            var next = line[(index + 1) % period];
            var sample = line[index];
            line[index] = 0.5f * (sample + next) * 0.996f;
            var envelope = Math.Min(1f, (float)i / fadeIn) * Math.Min(1f, (float)(length - i) / fadeOut);
            Add(buffer, start + i, sample * level * envelope, wrap);
        }
    }

    /// <summary>A soft pad note: detuned sines with a slow rise and fall, its second harmonic faint.</summary>
    public static void Pad(float[] buffer, long start, float frequency, float seconds, float level, float attack, float release, bool wrap)
    {
        var length = (int)((seconds + release) * Rate);
        var hold = (int)(seconds * Rate);
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / Rate;
            var rise = Math.Min(1f, t / attack);
            var fall = i < hold ? 1f : 1f - (float)(i - hold) / (length - hold);
            var envelope = rise * rise * (3 - 2 * rise) * fall * fall;
            var phase = 2 * Math.PI * frequency * t;
            var tone = Math.Sin(phase) + Math.Sin(phase * 1.004) * 0.7 + Math.Sin(phase * 0.996) * 0.7 + Math.Sin(phase * 2.002) * 0.15;
            Add(buffer, start + i, (float)(tone / 2.55) * level * envelope, wrap);
        }
    }

    /// <summary>A bell: a sine with inharmonic partials that fade faster than the fundamental.</summary>
    public static void Bell(float[] buffer, long start, float frequency, float seconds, float level)
    {
        var length = (int)(seconds * Rate);
        var fadeIn = Rate / 400;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / Rate;
            var phase = 2 * Math.PI * frequency * t;
            var tone = Math.Sin(phase) * Math.Exp(-t * 3.2) + Math.Sin(phase * 2.76) * 0.35 * Math.Exp(-t * 7) + Math.Sin(phase * 5.4) * 0.12 * Math.Exp(-t * 12);
            var envelope = Math.Min(1f, (float)i / fadeIn) * Math.Min(1f, (float)(length - i) / (Rate / 10));
            Add(buffer, start + i, (float)tone * level * envelope, wrap: false);
        }
    }

    /// <summary>A one-pole low-pass over the buffer, in place; a loop is filtered as if it had played once already, so its seam stays smooth.</summary>
    public static void LowPass(float[] buffer, float cutoff, bool wrap)
    {
        var a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / Rate));
        var y = 0f;
        if (wrap)
            foreach (var sample in buffer) y += (sample - y) * a;
        for (var i = 0; i < buffer.Length; i++) buffer[i] = y += (buffer[i] - y) * a;
    }

    /// <summary>Scales the buffer so that its loudness (root mean square) is <paramref name="rms"/>, its peak at most <paramref name="peak"/>.</summary>
    public static void Level(float[] buffer, float rms, float peak)
    {
        double sum = 0;
        var max = 0f;
        foreach (var sample in buffer)
        {
            sum += sample * sample;
            max = Math.Max(max, Math.Abs(sample));
        }
        if (max == 0) return;
        var gain = Math.Min(rms / (float)Math.Sqrt(sum / buffer.Length), peak / max);
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    public static short[] ToSamples(float[] buffer)
    {
        var samples = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++) samples[i] = (short)Math.Round(Math.Clamp(buffer[i], -1f, 1f) * short.MaxValue);
        return samples;
    }
}
