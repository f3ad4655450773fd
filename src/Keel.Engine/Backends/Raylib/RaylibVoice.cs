namespace Keel.Engine;

/// <summary>
/// What every Raylib voice shares: each call goes into Raylib under the device's lock, and does
/// nothing once the voice is unloaded. The kinds say which Raylib calls they are.
/// </summary>
internal abstract class RaylibVoice : IAudioVoice
{
    private readonly object _gate;
    private bool _disposed;

    protected RaylibVoice(object gate) => _gate = gate;

    public bool IsPlaying
    {
        get
        {
            lock (_gate) return !_disposed && Playing();
        }
    }

    public float Volume
    {
        set
        {
            lock (_gate)
                if (!_disposed) SetVolume(value);
        }
    }

    /// <summary>Plays from the start: playing what plays already would not rewind it.</summary>
    public void Play()
    {
        lock (_gate)
        {
            if (_disposed) return;
            Halt();
            Start();
        }
    }

    public void Stop()
    {
        lock (_gate)
            if (!_disposed) Halt();
    }

    public void Update()
    {
        lock (_gate)
            if (!_disposed) Refill();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            Unload();
        }
    }

    protected abstract bool Playing();

    protected abstract void SetVolume(float volume);

    protected abstract void Start();

    protected abstract void Halt();

    /// <summary>Feeds the device the next part, for voices that stream.</summary>
    protected virtual void Refill()
    {
    }

    protected abstract void Unload();
}
