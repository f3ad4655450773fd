using System.Text;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Audio;
using Keel.Host.Tests.Assets;
using Keel.Pack.Bundles;

namespace Keel.Host.Tests.Audio;

/// <summary>
/// A sound manager over a real bundle loader and sound bundles that the packing tool builds: music,
/// a scene sound, an effect, a sound object without a player and one whose clip is missing.
/// </summary>
public abstract class SoundTest : BundleTest
{
    protected const float EffectSeconds = 0.2f;
    protected const float SceneSeconds = 0.5f;

    protected readonly CSoundsManager Sounds;
    protected readonly GameObject SoundRoot;

    protected SoundTest()
    {
        SoundRoot = new GameObject("Sound Root");
        SoundAssets.Register();
        BuildBundles(
        [
            Sound("wav_m_login", 2f, loop: true),
            Sound("wav_m_world", 2f, loop: true),
            Sound("wav_sce_steps", SceneSeconds, loop: false),
            Sound("hit_slash", EffectSeconds, loop: false),
            new BundleSource("no_player", [], [new AssetSource("no_player", AssetKind.Template, """{ "name": "no_player" }"""u8.ToArray())]),
            new BundleSource("no_clip", [], [new AssetSource("no_clip", AssetKind.Template, Template("no_clip", "", false))]),
        ]);
        Loader.LoadMainMinifest();
        CSoundsManager.soundRoot = SoundRoot;
        Sounds = CSoundsManager.GetInstance();
    }

    protected static BundleSource Sound(string name, float seconds, bool loop)
    {
        const int frequency = 8000;
        var samples = new short[(int)(seconds * frequency)];
        return new BundleSource(name, [],
        [
            new AssetSource(name, AssetKind.Template, Template(name, name, loop)),
            new AssetSource(name, AssetKind.Sound, AudioClipCodec.WriteWav(samples, 1, frequency)),
        ]);
    }

    private static byte[] Template(string name, string clip, bool loop) => Encoding.UTF8.GetBytes($$"""
        { "name": "{{name}}", "components": [
            { "type": "AudioSource", "state": { "clip": "{{clip}}", "volume": 0.8 } },
            { "type": "SoundPlayer", "state": { "playerMode": {{(loop ? 1 : 0)}} } } ] }
        """);

    /// <summary>Plays the name and steps until its bundle has loaded and it is registered.</summary>
    protected SoundPlayer PlayLoaded(string name)
    {
        Sounds.PlaySound(name);
        Assert.True(StepUntil(() => Sounds.GetSound(name) is not null), name + " never loaded");
        return Sounds.GetSound(name)!;
    }

    /// <summary>Steps the frames of that many seconds at 0.05 s each.</summary>
    protected void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) Game.Step(0.05f);
    }

    protected override void CleanUp()
    {
        CSoundsManager.RemoveInstance();
        base.CleanUp();
    }
}
