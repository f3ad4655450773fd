/*
 * Builds two clips that key bone rotations only, so a character playing them moves its limbs on
 * the spot. Each clip is a set of Swing calls whose bone paths must match the names and nesting of
 * the PlaceholderCharacter skeleton.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Client;

/// <summary>Looping idle and walk clips for the placeholder characters, keyed on the rotations of their bones.</summary>
internal static class DemoClips
{
    private const string Spine = PlaceholderCharacter.Root + "/Spine";

    public static AnimationClip Idle()
    {
        var clip = new AnimationClip("idle") { WrapMode = WrapMode.Loop };
        Swing(clip, Spine, Vector3.UnitY, 6f, 2f);
        Swing(clip, Spine + "/L_Arm", Vector3.UnitZ, -8f, 2f);
        Swing(clip, Spine + "/R_Arm", Vector3.UnitZ, 8f, 2f);
        Swing(clip, Spine + "/Head", Vector3.UnitX, 5f, 2f);
        return clip;
    }

    public static AnimationClip Walk()
    {
        var clip = new AnimationClip("walk") { WrapMode = WrapMode.Loop };
        // Opposite signs put the legs half a cycle apart, and each arm swings against the leg on
        // its own side.
        Swing(clip, PlaceholderCharacter.Root + "/L_Leg", Vector3.UnitX, 30f, 1f);
        Swing(clip, PlaceholderCharacter.Root + "/R_Leg", Vector3.UnitX, -30f, 1f);
        Swing(clip, Spine + "/L_Arm", Vector3.UnitX, -25f, 1f);
        Swing(clip, Spine + "/R_Arm", Vector3.UnitX, 25f, 1f);
        return clip;
    }

    /// <summary>Keys a swing of ±<paramref name="degrees"/> about the axis, one full swing per period.</summary>
    private static void Swing(AnimationClip clip, string bone, Vector3 axis, float degrees, float period)
    {
        var keys = clip.Track(bone).Rotation;
        const int steps = 8;
        // Step 8 is included so that the last key returns to the first angle and the loop does not
        // jump. With 30 degrees and period 1, step 2 keys +30 degrees at 0.25 and step 6 keys -30
        // at 0.75.
        for (var i = 0; i <= steps; i++)
        {
            var t = period * i / steps;
            var angle = degrees * MathF.Sin(MathF.Tau * i / steps) * MathF.PI / 180f;
            keys.Add(t, Quaternion.CreateFromAxisAngle(axis, angle));
        }
    }
}
