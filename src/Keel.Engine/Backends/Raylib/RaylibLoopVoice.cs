using System.Runtime.InteropServices;
using Raylib_cs;

namespace Keel.Engine;

/// <summary>
/// A clip looping without a seam: a Raylib music stream over the clip as a WAV image in native
/// memory, which the stream reads from until it is unloaded, refilled every frame.
/// </summary>
internal sealed unsafe class RaylibLoopVoice : IAudioVoice
{
    private readonly object _gate;
    private readonly byte* _image;
    private Music _music;
    private bool _disposed;

    private RaylibLoopVoice(object gate, byte* image, Music music)
    {
        _gate = gate;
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

    public bool IsPlaying
    {
        get
        {
            lock (_gate) return !_disposed && Raylib.IsMusicStreamPlaying(_music);
        }
    }

    public float Volume
    {
        set
        {
            lock (_gate)
                if (!_disposed) Raylib.SetMusicVolume(_music, value);
        }
    }

    public void Play()
    {
        lock (_gate)
        {
            if (_disposed) return;
            Raylib.StopMusicStream(_music);
            Raylib.PlayMusicStream(_music);
        }
    }

    public void Stop()
    {
        lock (_gate)
            if (!_disposed) Raylib.StopMusicStream(_music);
    }

    public void Update()
    {
        lock (_gate)
            if (!_disposed) Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Raylib.UnloadMusicStream(_music);
            NativeMemory.Free(_image);
        }
    }
}
