/*
 * Blends the poses of a player's enabled clips in one pass per Apply call. Clips without bindings
 * are first bound, which maps their tracks to slots, one slot per distinct transform. Accumulate
 * then adds weighted samples into per-slot sums, and Write divides by the collected weight and
 * sets the local pose. Slots are shared by the player's clips and stay until Clear, so the
 * bindings held in the clip states are only valid against the current slot list.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Samples the playing clips of one player and writes their weighted blend into the local
/// poses of the bound transforms. Each channel is blended among the clips that key it, so a
/// transform keyed by one clip only takes that clip's pose whatever its weight.
/// </summary>
internal sealed class ClipPoseMixer
{
    private readonly List<Transform> _targets = new();
    /// <summary>
    /// Keyed by reference, so two clips that animate the same transform get the same slot and blend
    /// there.
    /// </summary>
    private readonly Dictionary<Transform, int> _slots = new(ReferenceEqualityComparer.Instance);
    // Weighted sums per bound transform, and the total weight that went into each.
    private Vector3[] _positions = [];
    private Vector4[] _rotations = [];
    private Vector3[] _scales = [];
    private float[] _positionWeights = [];
    private float[] _rotationWeights = [];
    private float[] _scaleWeights = [];

    /// <summary>
    /// Slot numbers start again from 0 afterwards, so the caller must also null the Bindings of its
    /// states, as ClipPlayer.Rebind does.
    /// </summary>
    public void Clear()
    {
        _targets.Clear();
        _slots.Clear();
    }

    public void Apply(Transform root, List<ClipState> states)
    {
        for (var i = 0; i < states.Count; i++)
            if (states[i] is { Enabled: true, Bindings: null } state) Bind(root, state);
        // Must follow binding, which can add targets, and precede the clears, which run over the
        // full target count.
        EnsureCapacity();
        var count = _targets.Count;
        Array.Clear(_positions, 0, count);
        Array.Clear(_rotations, 0, count);
        Array.Clear(_scales, 0, count);
        Array.Clear(_positionWeights, 0, count);
        Array.Clear(_rotationWeights, 0, count);
        Array.Clear(_scaleWeights, 0, count);

        for (var i = 0; i < states.Count; i++)
        {
            var state = states[i];
            if (!state.Enabled || state.Weight <= 0f) continue;
            Accumulate(state);
        }
        for (var slot = 0; slot < count; slot++) Write(slot);
    }

    private void Accumulate(ClipState state)
    {
        var weight = state.Weight;
        var time = state.Time;
        var tracks = state.Clip.Tracks;
        var bindings = state.Bindings!;
        // Bindings are as long as the track list was at binding, so tracks added later are ignored
        // until the state is bound again.
        for (var i = 0; i < bindings.Length && i < tracks.Count; i++)
        {
            var slot = bindings[i];
            if (slot < 0) continue;
            var track = tracks[i];
            if (track.Position.Count > 0)
            {
                _positions[slot] += track.Position.Sample(time) * weight;
                _positionWeights[slot] += weight;
            }
            if (track.Scale.Count > 0)
            {
                _scales[slot] += track.Scale.Sample(time) * weight;
                _scaleWeights[slot] += weight;
            }
            if (track.Rotation.Count > 0)
            {
                var q = track.Rotation.Sample(time);
                // The first clip meets a zero sum, so its dot product is 0 and its sign sets the
                // side for later ones.
                var v = new Vector4(q.X, q.Y, q.Z, q.W);
                // q and -q are the same turn; add them on one side so they do not cancel.
                if (Vector4.Dot(_rotations[slot], v) < 0f) v = -v;
                _rotations[slot] += v * weight;
                _rotationWeights[slot] += weight;
            }
        }
    }

    private void Write(int slot)
    {
        var target = _targets[slot];
        // A dead transform keeps its slot, as removing it would shift the indices in other
        // bindings.
        if (!target.IsAlive) return;
        // Dividing by the collected weight lets weights sum to anything: x = 0 at weight 1 and x =
        // 3 at 0.5 give 1.5 / 1.5 = 1.
        if (_positionWeights[slot] > 0f) target.LocalPosition = _positions[slot] / _positionWeights[slot];
        if (_scaleWeights[slot] > 0f) target.LocalScale = _scales[slot] / _scaleWeights[slot];
        if (_rotationWeights[slot] > 0f)
        {
            var sum = _rotations[slot];
            // Opposing rotations can cancel to almost nothing, which has no direction, so the old
            // rotation stays.
            if (sum.LengthSquared() > 1e-12f) target.LocalRotation = new Quaternion(sum.X, sum.Y, sum.Z, sum.W);
        }
    }

    private void Bind(Transform root, ClipState state)
    {
        var tracks = state.Clip.Tracks;
        var bindings = new int[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var target = tracks[i].Path.Length == 0 ? root : root.Find(tracks[i].Path);
            if (target is null)
            {
                // A path that is not found is remembered as -1 and not searched again until the
                // state is rebound.
                bindings[i] = -1;
                continue;
            }
            if (!_slots.TryGetValue(target, out var slot))
            {
                slot = _targets.Count;
                _targets.Add(target);
                _slots.Add(target, slot);
            }
            bindings[i] = slot;
        }
        state.Bindings = bindings;
    }

    private void EnsureCapacity()
    {
        var count = _targets.Count;
        if (_positions.Length >= count) return;
        var size = Math.Max(count, _positions.Length * 2);
        // Old sums are dropped, not copied, since Apply refills them on every call.
        _positions = new Vector3[size];
        _rotations = new Vector4[size];
        _scales = new Vector3[size];
        _positionWeights = new float[size];
        _rotationWeights = new float[size];
        _scaleWeights = new float[size];
    }
}
