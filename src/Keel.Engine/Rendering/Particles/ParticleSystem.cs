using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Emits and moves particles: a rate per second and bursts per cycle, from a shape, with a start
/// lifetime, speed, size and colour, and size and colour over life. The object's own local scale
/// (not its parents') scales the shape and the particles. Drawn by the <see cref="ParticleSystemRenderer"/> on the
/// same object (added when missing) as camera-facing quads in one batch. The step switches
/// itself off once a stopped system has no particles left.
/// </summary>
public sealed partial class ParticleSystem : Component, IStateSerializable
{
    private Particle[] _particles = new Particle[16];
    private List<ParticleBurst> _bursts = new();
    private float _cycleTime;
    private float _emitCarry;
    private bool _emitting;
    private Random _random = new();

    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 5f;

    public float StartSpeed { get; set; } = 5f;

    public float StartSize { get; set; } = 1f;

    /// <summary>Scales every new particle's start size; effects scale their particles through it.</summary>
    public float StartSizeMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public List<ParticleBurst> Bursts => _bursts;

    public int MaxParticles { get; set; } = 1000;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 ShapeBox { get; set; } = Vector3.One;

    /// <summary>Multiplies the start size over life; null keeps it.</summary>
    public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over life; null keeps it.</summary>
    public ParticleGradient? ColorOverLifetime { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>Downward acceleration of every particle, in units per second squared (sparks fall, embers rise with a negative one).</summary>
    public float Gravity { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsEmitting => _emitting;

    public bool IsStopped => !IsPlaying && ParticleCount == 0;

    public int ParticleCount { get; private set; }

    /// <summary>The live particles, the first <see cref="ParticleCount"/> of them.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>The random numbers behind shapes, for repeatable effects in tests.</summary>
    public int Seed
    {
        set => _random = new Random(value);
    }

    public ParticleSystemRenderer Renderer => GetComponent<ParticleSystemRenderer>() ?? AddComponent<ParticleSystemRenderer>();

    protected internal override void Awake()
    {
        _ = Renderer;
        if (PlayOnAwake) Play(false);
        else Enabled = false;
    }

    /// <summary>Starts emitting from the beginning of a cycle; with children, every system below too, inactive ones included.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static system =>
        {
            if (!system.IsPlaying) system._cycleTime = 0f;
            system.IsPlaying = true;
            system._emitting = true;
            system.Enabled = true;
        });
    }

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop(bool withChildren = true) => ForEach(withChildren, static system =>
    {
        system.IsPlaying = false;
        system._emitting = false;
        system._emitCarry = 0f;
    });

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static system => system.ParticleCount = 0);

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && ParticleCount < MaxParticles; i++) Spawn();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="seconds"/>.</summary>
    public void Simulate(float seconds)
    {
        for (var i = ParticleCount - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--ParticleCount];
                continue;
            }
            p.Velocity.Y -= Gravity * seconds;
            p.Position += p.Velocity * seconds;
        }
        if (_emitting) Emit(seconds);
        else if (ParticleCount == 0) Enabled = false;
    }

    private void Emit(float seconds)
    {
        var previous = _cycleTime;
        _cycleTime += seconds;
        for (var i = 0; i < _bursts.Count; i++)
            if (_bursts[i].Time >= previous && _bursts[i].Time < _cycleTime) Emit(_bursts[i].Count);
        _emitCarry += EmissionRate * seconds;
        var whole = (int)_emitCarry;
        _emitCarry -= whole;
        Emit(whole);
        if (_cycleTime < Duration) return;
        if (Loop) _cycleTime -= Duration;
        else
        {
            IsPlaying = false;
            _emitting = false;
        }
    }

    private void Spawn()
    {
        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        // Only the system's own scale counts, not its parents': effects scale their particles through the size multiplier.
        var scale = Transform.LocalScale;
        ShapePoint(out var position, out var direction);
        position *= scale;
        var velocity = direction * StartSpeed * scale;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector3.Transform(position, Transform.Rotation) + Transform.Position;
            velocity = Vector3.Transform(velocity, Transform.Rotation);
        }
        _particles[ParticleCount++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = StartLifetime,
            StartSize = StartSize * StartSizeMultiplier,
            StartColor = StartColor,
        };
    }

    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
                direction = RandomDirection();
                if (Shape == ParticleShape.Hemisphere && direction.Z < 0f) direction.Z = -direction.Z;
                position = direction * ShapeRadius * MathF.Cbrt(_random.NextSingle());
                return;
            case ParticleShape.Box:
                position = (new Vector3(_random.NextSingle(), _random.NextSingle(), _random.NextSingle()) - new Vector3(0.5f)) * ShapeBox;
                direction = Vector3.UnitZ;
                return;
            case ParticleShape.Cone:
                var angle = _random.NextSingle() * MathF.Tau;
                var spread = MathF.Sqrt(_random.NextSingle());
                var ring = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * spread;
                position = ring * ShapeRadius;
                var tilt = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * MathF.PI / 180f);
                direction = Vector3.Normalize(Vector3.UnitZ + ring * tilt);
                return;
            default:
                position = Vector3.Zero;
                direction = RandomDirection();
                return;
        }
    }

    private Vector3 RandomDirection()
    {
        var z = _random.NextSingle() * 2f - 1f;
        var angle = _random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    /// <summary>The size and colour of a particle now, with the object's local scale (<paramref name="scale"/>) applied to the size.</summary>
    internal void Appearance(in Particle p, float scale, out float size, out Color color)
    {
        var life = p.Life;
        size = p.StartSize * (SizeOverLifetime?.Evaluate(life) ?? 1f) * scale;
        color = ColorOverLifetime is { } gradient ? p.StartColor * gradient.Evaluate(life) : p.StartColor;
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren) return;
        foreach (var child in GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (child != this) action(child);
    }

    protected internal override void OnCopied(CloneMap map)
    {
        _particles = (Particle[])_particles.Clone();
        _bursts = new List<ParticleBurst>(_bursts);
        _random = new Random();
    }
}
