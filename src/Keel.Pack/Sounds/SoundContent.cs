using System.Text;
using System.Text.Json;
using Keel.Engine;
using Keel.Pack.Bundles;

namespace Keel.Pack.Sounds;

/// <summary>
/// Reads a "*.sounds.json" description: every sound it lists becomes one bundle of its name,
/// holding the synthesised clip (16-bit mono WAV) and the sound object that plays it, looping
/// for music and ambience and once for everything else.
/// </summary>
public static class SoundContent
{
    public const string DescriptionSuffix = ".sounds.json";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static List<BundleSource> Read(string file)
    {
        var bundles = new List<BundleSource>();
        foreach (var (name, volume, wav, loops) in Synthesise(file))
        {
            var template = $$"""
                { "name": "{{name}}", "components": [
                  { "type": "AudioSource", "state": { "clip": "{{name}}", "volume": {{volume.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "loop": {{(loops ? "true" : "false")}} } },
                  { "type": "SoundPlayer", "state": { "playerMode": {{(loops ? 1 : 0)}} } } ] }
                """;
            bundles.Add(new BundleSource(name, [],
            [
                new AssetSource(name, AssetKind.Template, Encoding.UTF8.GetBytes(template)),
                new AssetSource(name, AssetKind.Sound, wav),
            ]));
        }
        return bundles;
    }

    /// <summary>Every sound of the description: its name, its volume, its WAV file and whether it loops.</summary>
    public static List<(string Name, float Volume, byte[] Wav, bool Loops)> Synthesise(string file)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(file), Options);
        var sounds = new List<(string, float, byte[], bool)>();
        foreach (var sound in document.RootElement.GetProperty("sounds").EnumerateArray())
        {
            var name = sound.GetProperty("name").GetString()!;
            var volume = sound.TryGetProperty("volume", out var v) ? v.GetSingle() : 1f;
            var samples = Synth.ToSamples(Recipes.Make(name, sound.GetProperty("recipe"), out var loops));
            sounds.Add((name, volume, AudioClipCodec.WriteWav(samples, 1, Synth.Rate), loops));
        }
        return sounds;
    }
}
