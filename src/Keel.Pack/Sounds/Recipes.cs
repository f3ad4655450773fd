/*
 * Turns one JSON recipe into mono float samples at Synth.Rate. Make picks the method by the
 * "synth" value; that method reads its own settings, mixes into a fresh buffer with the Synth
 * building blocks, and calls Synth.Level last, because any later step would change the level just
 * set. Settings other than "seed" and "pluck" are required, and a missing one throws. One Random
 * serves the whole sound, so adding or moving a draw changes everything drawn after it.
 */
using System.Text.Json;

namespace Keel.Pack.Sounds;

/// <summary>
/// The sounds by recipe: "music" (pads, a soft bass and plucked arpeggios over a chord loop),
/// "hit" (a noise burst over a falling tone), "chime" (rising bells), "footstep" (a muffled
/// thump of noise), "whoosh" (noise swelling as its filter opens) and "wind" (slowly moving
/// filtered noise). Loops come out seamless, one-shots
/// start and end in silence; music and ambience are levelled by loudness, effects by peak.
/// </summary>
public static class Recipes
{
    public static float[] Make(string name, JsonElement recipe, out bool loops)
    {
        var kind = recipe.GetProperty("synth").GetString();
        // Without a seed the name's length serves, so a recipe renders the same on each run, and
        // two unseeded names of equal length share one random sequence.
        var random = new Random(recipe.TryGetProperty("seed", out var seed) ? seed.GetInt32() : name.Length);
        // Must agree with the methods below: a kind listed here has to wrap its tails and filter
        // onto its start, or the loop clicks at the seam.
        loops = kind is "music" or "wind";
        return kind switch
        {
            "music" => Music(recipe, random),
            "hit" => Hit(recipe, random),
            "chime" => Chime(recipe),
            "footstep" => Footstep(recipe, random),
            "wind" => Wind(recipe, random),
            "whoosh" => Whoosh(recipe, random),
            _ => throw new InvalidDataException($"{name}: no sound recipe \"{kind}\""),
        };
    }

    private static float[] Music(JsonElement recipe, Random random)
    {
        var beat = 60f / recipe.GetProperty("bpm").GetSingle();
        var root = recipe.GetProperty("root").GetInt32();
        var beatsPerChord = recipe.GetProperty("beatsPerChord").GetInt32();
        var chords = recipe.GetProperty("chords").EnumerateArray().Select(c => c.EnumerateArray().Select(t => t.GetInt32()).ToArray()).ToArray();
        var pattern = recipe.GetProperty("arpeggio").EnumerateArray().Select(p => p.GetInt32()).ToArray();
        var pluckLevel = recipe.TryGetProperty("pluck", out var p) ? p.GetSingle() : 0.5f;
        var chordSeconds = beat * beatsPerChord;
        // Exactly one pass of the chords, with no room for tails, which wrap onto the start. At
        // 120 bpm, four chords of 4 beats last 8 s, or 176,400 samples.
        var buffer = new float[(int)Math.Round(chordSeconds * chords.Length * Synth.Rate)];
        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            long start = (long)Math.Round(c * chordSeconds * Synth.Rate);
            // The release runs 1.2 s past the chord, so neighbouring chords overlap, and the last
            // one fades out under the first.
            foreach (var tone in chord) Synth.Pad(buffer, start, Synth.Midi(root + tone - 12), chordSeconds, 0.22f, attack: 0.7f, release: 1.2f, wrap: true);
            Synth.Pad(buffer, start, Synth.Midi(root + chord[0] - 24), chordSeconds * 0.85f, 0.3f, attack: 0.08f, release: 0.5f, wrap: true);
            var step = chordSeconds / pattern.Length;
            for (var s = 0; s < pattern.Length; s++)
            {
                var index = pattern[s];
                // An index past the chord's end climbs by octaves: with a three-tone chord, 4
                // gives the second tone (4 % 3 = 1) raised by 12 semitones (4 / 3 = 1).
                var note = root + chord[index % chord.Length] + 12 * (index / chord.Length);
                // A little looseness in level keeps the arpeggio from sounding mechanical.
                var level = pluckLevel * (s % 2 == 0 ? 1f : 0.75f) * (0.9f + 0.2f * (float)random.NextDouble());
                Synth.Pluck(buffer, start + (long)Math.Round(s * step * Synth.Rate), Synth.Midi(note), 1.4f, level, 0.5f, random, wrap: true);
            }
        }
        Synth.LowPass(buffer, 4500, wrap: true);
        Synth.Level(buffer, rms: 0.1f, peak: 0.6f);
        return buffer;
    }

    private static float[] Hit(JsonElement recipe, Random random)
    {
        var seconds = recipe.GetProperty("seconds").GetSingle();
        var pitch = recipe.GetProperty("pitch").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        var noiseLevel = recipe.GetProperty("noise").GetSingle();
        var length = (int)(seconds * Synth.Rate);
        var noise = new float[length];
        // The noise dies faster than the tone: after 0.1 s it is down to about 6%, the tone to
        // about 33%.
        for (var i = 0; i < length; i++) noise[i] = (float)(random.NextDouble() * 2 - 1) * (float)Math.Exp(-(float)i / Synth.Rate * 28);
        Synth.LowPass(noise, recipe.GetProperty("cutoff").GetSingle(), wrap: false);
        var buffer = new float[length];
        var phase = 0.0;
        for (var i = 0; i < length; i++)
        {
            var t = (float)i / Synth.Rate;
            // The pitch glides by equal ratios, not equal steps: from 200 to 50 it passes 100 at
            // the halfway point. Both ends must be above zero.
            var frequency = pitch[0] * Math.Pow(pitch[1] / pitch[0], t / seconds);
            // The phase is summed sample by sample because the frequency keeps changing; sine of
            // frequency times time would sweep at the wrong pitch.
            phase += 2 * Math.PI * frequency / Synth.Rate;
            var tone = Math.Sin(phase) * Math.Exp(-t * 11);
            // Rises over about 22 samples (1 ms) and falls over the last 441 (20 ms), so neither
            // end clicks.
            var envelope = Math.Min(1f, i / (Synth.Rate / 1000f)) * Math.Min(1f, (float)(length - i) / (Synth.Rate / 50));
            buffer[i] = (float)(tone + noise[i] * noiseLevel) * envelope;
        }
        // A buffer's peak is never below its root mean square, so with rms at 1 the peak limit is
        // what sets the gain.
        Synth.Level(buffer, rms: 1f, peak: 0.7f);
        return buffer;
    }

    private static float[] Chime(JsonElement recipe)
    {
        var seconds = recipe.GetProperty("seconds").GetSingle();
        var step = recipe.GetProperty("step").GetSingle();
        var buffer = new float[(int)(seconds * Synth.Rate)];
        var notes = recipe.GetProperty("notes").EnumerateArray().Select(n => n.GetInt32()).ToArray();
        for (var n = 0; n < notes.Length; n++)
        {
            var start = (long)(n * step * Synth.Rate);
            // Each bell gets only the time left after its start, so they all end with the buffer;
            // a note due after the end has a negative length and adds nothing.
            Synth.Bell(buffer, start, Synth.Midi(notes[n]), seconds - n * step, 0.5f + 0.1f * n / notes.Length);
        }
        Synth.Level(buffer, rms: 1f, peak: 0.6f);
        return buffer;
    }

    private static float[] Footstep(JsonElement recipe, Random random)
    {
        var seconds = recipe.GetProperty("seconds").GetSingle();
        var length = (int)(seconds * Synth.Rate);
        var buffer = new float[length];
        // The heel, then the softer roll of the sole.
        foreach (var (at, level, decay) in new[] { (0f, 1f, 38f), (0.045f, 0.45f, 30f) })
        {
            var start = (int)(at * Synth.Rate);
            // Both bursts run to the end of the buffer and add up; the second starts at sample 992
            // (0.045 s).
            for (var i = start; i < length; i++)
            {
                var t = (float)(i - start) / Synth.Rate;
                // The burst reaches full level after 4 ms, then decays exponentially.
                var envelope = Math.Min(1f, t * 250f) * (float)Math.Exp(-t * decay);
                buffer[i] += (float)(random.NextDouble() * 2 - 1) * level * envelope;
            }
        }
        var cutoff = recipe.GetProperty("cutoff").GetSingle();
        Synth.LowPass(buffer, cutoff, wrap: false);
        // The second pass doubles the slope of the roll-off, which a single one-pole filter leaves
        // gentle.
        Synth.LowPass(buffer, cutoff, wrap: false);
        // The fade follows the filters, whose output would otherwise still be ringing when the
        // buffer stops.
        for (var i = 0; i < length; i++) buffer[i] *= Math.Min(1f, (float)(length - i) / (Synth.Rate / 50));
        Synth.Level(buffer, rms: 1f, peak: 0.5f);
        return buffer;
    }

    private static float[] Whoosh(JsonElement recipe, Random random)
    {
        var seconds = recipe.GetProperty("seconds").GetSingle();
        var cutoff = recipe.GetProperty("cutoff").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        var length = (int)(seconds * Synth.Rate);
        var buffer = new float[length];
        float y = 0f, z = 0f;
        for (var i = 0; i < length; i++)
        {
            var x = (float)i / length;
            // The filter opens as the sound rises; a sine swell peaks late, then falls to silence.
            var frequency = cutoff[0] * MathF.Pow(cutoff[1] / cutoff[0], x);
            // The coefficient is worked out anew for each sample because the cutoff moves;
            // Synth.LowPass holds one cutoff for the whole buffer. The two lines below apply it
            // twice in series for a steeper slope.
            var a = 1 - MathF.Exp(-2 * MathF.PI * frequency / Synth.Rate);
            y += ((float)(random.NextDouble() * 2 - 1) - y) * a;
            z += (y - z) * a;
            // The swell is highest where x to the power 0.7 is one half, at about 37% of the
            // length, and is zero at the start.
            buffer[i] = z * MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f)), 2);
        }
        Synth.Level(buffer, rms: 1f, peak: 0.5f);
        return buffer;
    }

    private static float[] Wind(JsonElement recipe, Random random)
    {
        var seconds = recipe.GetProperty("seconds").GetSingle();
        var length = (int)(seconds * Synth.Rate);
        // One second of samples. The loop must last at least that long, since the crossfade below
        // writes this many samples into the buffer.
        var fade = Synth.Rate;
        var raw = new float[length + fade];
        var brown = 0f;
        // Summing noise favours the low frequencies; the 0.995 leak keeps the sum from drifting
        // away.
        for (var i = 0; i < raw.Length; i++) raw[i] = brown = brown * 0.995f + (float)(random.NextDouble() * 2 - 1) * 0.05f;
        // The tail fades into the head, so the loop's noise has no seam.
        var buffer = new float[length];
        for (var i = 0; i < length; i++) buffer[i] = raw[i];
        for (var i = 0; i < fade; i++)
        {
            var x = (float)i / fade;
            // The first sample is wholly raw[length], the one that followed the buffer's last
            // sample, so the repeat carries straight on. The squares of the two weights add up to
            // 1, which keeps the loudness even while unrelated noise is mixed.
            buffer[i] = raw[i] * (float)Math.Sqrt(x) + raw[length + i] * (float)Math.Sqrt(1 - x);
        }
        Synth.LowPass(buffer, recipe.GetProperty("cutoff").GetSingle(), wrap: true);
        // Gusts: whole cycles over the loop, so the swell meets itself at the seam.
        for (var i = 0; i < length; i++)
        {
            var t = (double)i / length;
            // The factor stays between 0.3 and 1. The cycle counts 2 and 5 must remain whole
            // numbers for the ends to meet.
            buffer[i] *= (float)(0.65 + 0.25 * Math.Sin(2 * Math.PI * 2 * t) + 0.1 * Math.Sin(2 * Math.PI * 5 * t + 1));
        }
        Synth.Level(buffer, rms: 0.06f, peak: 0.5f);
        return buffer;
    }
}
