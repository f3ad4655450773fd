using System.Runtime.InteropServices;
using Raylib_cs;

namespace Keel.Engine;

/// <summary>
/// A clip looping without a seam: a Raylib music stream over the clip as a WAV image in native
/// memory, which the stream reads from until it is unloaded, refilled every frame.
/// </summary>
internal sealed unsafe class RaylibLoopVoice : RaylibVoice
{
    private readonly byte* _image;
    private readonly Music _music;

    private RaylibLoopVoice(object gate, byte* image, Music music) : base(gate)
    {
        _image = image;
        _music = music;
    }

    /// <summary>Call under the device's lock.</summary>
    public static RaylibLoopVoice? Create(object gate, AudioClip clip)
    {
        var wav = AudioClipCodec.WriteWav(clip.Samples, clip.Channels, clip.Frequency);
        var image = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(image, wav.Length));
        var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        var music = Raylib.LoadMusicStreamFromMemory(type, image, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(image);
            return null;
        }
        music.Looping = true;
        return new RaylibLoopVoice(gate, image, music);
    }

    protected override bool Playing() => Raylib.IsMusicStreamPlaying(_music);

    protected override void SetVolume(float volume) => Raylib.SetMusicVolume(_music, volume);

    protected override void Start() => Raylib.PlayMusicStream(_music);

    protected override void Halt() => Raylib.StopMusicStream(_music);

    protected override void Refill() => Raylib.UpdateMusicStream(_music);

    protected override void Unload()
    {
        Raylib.UnloadMusicStream(_music);
        NativeMemory.Free(_image);
    }
}
