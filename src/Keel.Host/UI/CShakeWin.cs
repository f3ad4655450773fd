/*
 * PlayShake switches stepping on, LateUpdate displaces the window each frame until duration has
 * passed, and then stepping goes off again until the next call.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>Shakes a window around its resting place for <see cref="duration"/> seconds, then puts it back exactly.</summary>
[ScriptVisible]
public sealed class CShakeWin : Component, IStateSerializable
{
    private static readonly float[] Offsets = [1f, 0.5f, 0f, -0.5f, -1f, 0f];

    [ScriptVisible] public float duration = 1f;
    [ScriptVisible] public float range = 5f;

    private readonly Random _random = new();
    private Vector3 _rest;
    private float _elapsed;
    private bool _running;

    protected override void Start()
    {
        _rest = Transform.LocalPosition;
        // A shake requested before Start must keep its stepping, so it is switched off only when
        // none is running.
        if (!_running) SetStepping(false);
    }

    [ScriptVisible]
    public void PlayShake()
    {
        // Calling this during a shake does not extend it, since the elapsed time is left alone.
        _running = true;
        SetStepping(true);
    }

    protected override void LateUpdate()
    {
        if (!_running) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed >= duration)
        {
            _running = false;
            _elapsed = 0f;
            Transform.LocalPosition = _rest;
            SetStepping(false);
            return;
        }
        // With range 5, a drawn offset of -1 and v = 0.8, c is -5 and s is -1, so the window sits
        // 4 left of and 4 above its rest in y. Adding to the rest, not the current position,
        // prevents drift.
        var c = Offsets[_random.Next(Offsets.Length)] * range;
        var v = (float)_random.NextDouble();
        var s = v <= 0.5f ? 1f : -1f;
        Transform.LocalPosition = new Vector3(_rest.X + v * c, _rest.Y + v * s * c, _rest.Z);
    }

    public void WriteState(StateWriter writer)
    {
        writer.Write("duration", duration);
        writer.Write("range", range);
    }

    public void ReadState(StateReader reader)
    {
        duration = reader.ReadFloat("duration", 1f);
        range = reader.ReadFloat("range", 5f);
    }
}
