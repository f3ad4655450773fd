using BenchmarkDotNet.Attributes;
using Keel.Engine;
using Keel.Host.Audio;
using Keel.Host.Session;
using KeelEngine = Keel.Engine.Engine;

namespace Keel.Benchmarks.Audio;

/// <summary>
/// 200 registered sounds playing in a loop under the manager, with 10 of them played again by
/// name every frame, in a headless engine frame without a device: the players' steps follow the
/// global volume. The floor sets the same volume on 200 plain audio sources in one loop and plays
/// 10 of them directly, around an engine frame of the same kind. Results are per frame.
/// </summary>
[MemoryDiagnoser]
public class SoundFrameBenchmark
{
    private const int Count = 200;
    private const int PlaysPerFrame = 10;
    private const float Frame = 1f / 30f;

    private KeelEngine _managedEngine = null!;
    private HostSession _session = null!;
    private CSoundsManager _sounds = null!;
    private string[] _names = null!;
    private KeelEngine _plainEngine = null!;
    private AudioSource[] _plain = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        var clip = new AudioClip("loop", new short[22050], 1, 22050);
        _plainEngine = new KeelEngine();
        _plain = new AudioSource[Count];
        for (var i = 0; i < Count; i++)
        {
            _plain[i] = new GameObject("plain").AddComponent<AudioSource>();
            _plain[i].Clip = clip;
            _plain[i].Loop = true;
            _plain[i].Play();
        }
        _managedEngine = new KeelEngine();
        _session = new HostSession();
        _sounds = CSoundsManager.GetInstance();
        _sounds.gVolume = 0.5f;
        _names = new string[Count];
        for (var i = 0; i < Count; i++)
        {
            _names[i] = "snd_" + i;
            var go = new GameObject(_names[i]);
            var source = go.AddComponent<AudioSource>();
            source.Clip = clip;
            var player = go.AddComponent<SoundPlayer>();
            player.setMode(PlayerMode.LOOP);
            _sounds.m_dicAudio[_names[i]] = player;
            player.play();
        }
        for (var i = 0; i < 60; i++) SoundFrame();
        for (var i = 0; i < 60; i++) PlainFrame();
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame()
    {
        _plainEngine.MakeCurrent();
        for (var i = 0; i < PlaysPerFrame; i++) _plain[_next++ % Count].Play();
        _plainEngine.Step(Frame);
        for (var i = 0; i < _plain.Length; i++) _plain[i].Volume = 0.5f;
    }

    [Benchmark]
    public void SoundFrame()
    {
        _managedEngine.MakeCurrent();
        _session.MakeCurrent();
        for (var i = 0; i < PlaysPerFrame; i++) _sounds.PlaySound(_names[_next++ % Count]);
        _managedEngine.Step(Frame);
    }
}
