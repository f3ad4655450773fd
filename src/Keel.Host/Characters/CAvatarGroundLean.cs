using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;

namespace Keel.Host.Characters;

/// <summary>
/// Leans a four-legged character's body bone with the ground under it, turning it about the
/// character's root, so that the legs on the uphill and the downhill side both reach the ground.
/// The lean goes on top of the clip's pose each frame; a channel the clip does not key still holds
/// last frame's lean, which is taken off again before the new one goes on.
/// </summary>
public sealed class CAvatarGroundLean
{
    // Heights are probed this far ahead, behind and to each side: about half a beast's leg spread.
    private const float Reach = 0.4f;
    // The largest lean in radians (about 35 degrees), and how fast the lean follows the ground (per second).
    private const float MaxLean = 0.6f;
    private const float Follow = 12f;

    private readonly Transform _bone;
    private Quaternion _clipRotation = Quaternion.Identity;
    private Vector3 _clipPosition;
    private Quaternion _writtenRotation;
    private Vector3 _writtenPosition;
    private bool _written;
    private float _pitch;
    private float _roll;

    public CAvatarGroundLean(Transform bone) => _bone = bone;

    /// <summary>Leans the bone for the ground around <paramref name="root"/>; level where there is no ground.</summary>
    public void Apply(Transform root, float deltaTime)
    {
        var rotation = _bone.LocalRotation;
        var position = _bone.LocalPosition;
        // The transform may hand back what it was given normalised: nearly the same is still ours.
        if (!_written || MathF.Abs(Quaternion.Dot(rotation, _writtenRotation)) < 0.999999f) _clipRotation = rotation;
        if (!_written || Vector3.DistanceSquared(position, _writtenPosition) > 1e-10f) _clipPosition = position;

        var (pitch, roll) = Slopes(root);
        var blend = Math.Clamp(deltaTime * Follow, 0f, 1f);
        _pitch += (pitch - _pitch) * blend;
        _roll += (roll - _roll) * blend;
        // Nose up on an uphill slope ahead (a turn about x tips the front down), the right side up where the ground rises to the right.
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -_pitch) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _roll);
        _writtenRotation = lean * _clipRotation;
        _writtenPosition = Vector3.Transform(_clipPosition, lean);
        _bone.LocalRotation = _writtenRotation;
        _bone.LocalPosition = _writtenPosition;
        _written = true;
    }

    /// <summary>The ground's slope angles ahead of the root and to its right, in radians; zero where a probe finds no ground.</summary>
    private static (float Pitch, float Roll) Slopes(Transform root)
    {
        var at = root.Position;
        var forward = root.Forward;
        forward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z));
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var ahead = Height(at + forward * Reach);
        var behind = Height(at - forward * Reach);
        var rightSide = Height(at + right * Reach);
        var leftSide = Height(at - right * Reach);
        if (ahead < 0f || behind < 0f || rightSide < 0f || leftSide < 0f) return (0f, 0f);
        var pitch = MathF.Atan((ahead - behind) / (2f * Reach));
        var roll = MathF.Atan((rightSide - leftSide) / (2f * Reach));
        return (Math.Clamp(pitch, -MaxLean, MaxLean), Math.Clamp(roll, -MaxLean, MaxLean));
    }

    private static float Height(Vector3 point) => CSceneManager.GetSceneY(point.X, point.Z);
}
