/*
 * Builds the stored animation clip for a skeleton and an action from hand-written keys. Make
 * creates a Keys collector, lets Humanoid or FourLegged fill it as a side effect and return the
 * clip's length and loop flag, then encodes the result with ClipCodec. Looping clips end on the
 * pose they begin with. Bones are given by plain name, so each name used must exist in the
 * skeleton being animated.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Pack.Bundles;

/// <summary>
/// The actions of the sample characters, keyed by hand for each skeleton: "idle", "run",
/// "attack", "skill", "hit", "die" and "jump". Attacks wind up before they strike.
/// </summary>
public static class CharacterClips
{
    public static readonly string[] Actions = ["idle", "run", "attack", "skill", "hit", "die", "jump"];

    /// <summary>
    /// Collects the tracks of one clip, keyed by bone path. A second Turn or Shift on the same bone
    /// replaces the first, so all keys of a bone belong in a single call.
    /// </summary>
    private sealed class Keys(CharacterSkeleton skeleton)
    {
        public readonly Dictionary<string, IReadOnlyList<(float, Vector3)>> Eulers = new(StringComparer.Ordinal);
        public readonly Dictionary<string, IReadOnlyList<(float, Vector3)>> Positions = new(StringComparer.Ordinal);

        public void Turn(string bone, params (float Time, float X, float Y, float Z)[] keys) =>
            Eulers[skeleton.PathOf(bone)] = keys.Select(k => (k.Time, new Vector3(k.X, k.Y, k.Z))).ToList();

        /// <summary>Moves a bone by offsets from its bind position.</summary>
        public void Shift(string bone, params (float Time, float X, float Y, float Z)[] keys)
        {
            // Tracks hold full local positions, not offsets, so the bind position is added to each
            // key: the humanoid's Hips sit at 0.7, and a shift of 0.06 is stored as 0.76.
            var bind = skeleton.Bones.First(b => b.Name == bone).Local;
            Positions[skeleton.PathOf(bone)] = keys.Select(k => (k.Time, bind + new Vector3(k.X, k.Y, k.Z))).ToList();
        }
    }

    /// <summary>The stored clip of one action of a skeleton.</summary>
    public static byte[] Make(CharacterSkeleton skeleton, string action)
    {
        var keys = new Keys(skeleton);
        // Must run before the clip is written, since the call fills keys. Beast, wolf and mount
        // all take the second arm; the flag tells the mount apart because its bones differ.
        var (length, loop) = skeleton.Name switch
        {
            "humanoid" => Humanoid(keys, action),
            _ => FourLegged(keys, action, skeleton.Name == "mount"),
        };
        var clip = new AnimationClip(action) { Length = length, WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        return ClipCodec.Write(clip, keys.Eulers, keys.Positions);
    }

    /// <summary>
    /// Must agree with the loop flag that Humanoid and FourLegged return: the template takes its
    /// "cross" value from here but its wrap mode from the clip.
    /// </summary>
    public static bool Loops(string action) => action is "idle" or "run";

    /// <summary>
    /// The returned length is typed by hand and has to match the last key time of the action.
    /// </summary>
    private static (float, bool) Humanoid(Keys k, string action)
    {
        switch (action)
        {
            case "idle":
                // Breathing in the chest and head: the hips stay put so that the soles stay on the ground.
                k.Turn("Chest", (0f, 0, 0, 0), (0.8f, 4, 0, 0), (1.6f, 0, 0, 0));
                k.Shift("Chest", (0f, 0, 0, 0), (0.8f, 0, 0.015f, 0), (1.6f, 0, 0, 0));
                k.Turn("Head", (0f, 0, 0, 0), (0.8f, -3, 0, 0), (1.6f, 0, 0, 0));
                k.Turn("Shoulder_L", (0f, 0, 0, -6), (0.8f, 0, 0, -10), (1.6f, 0, 0, -6));
                k.Turn("Shoulder_R", (0f, 0, 0, 6), (0.8f, 0, 0, 10), (1.6f, 0, 0, 6));
                return (1.6f, true);
            case "run":
                // Legs swing half a cycle apart, and each arm goes against the leg on its own
                // side. First and last keys are equal, so the loop restarts at 0.6 without a jump.
                k.Turn("Leg_L", (0f, -40, 0, 0), (0.3f, 40, 0, 0), (0.6f, -40, 0, 0));
                k.Turn("Leg_R", (0f, 40, 0, 0), (0.3f, -40, 0, 0), (0.6f, 40, 0, 0));
                k.Turn("Knee_L", (0f, 10, 0, 0), (0.15f, 60, 0, 0), (0.3f, 10, 0, 0), (0.6f, 10, 0, 0));
                k.Turn("Knee_R", (0f, 10, 0, 0), (0.3f, 10, 0, 0), (0.45f, 60, 0, 0), (0.6f, 10, 0, 0));
                k.Turn("Shoulder_L", (0f, 40, 0, -8), (0.3f, -40, 0, -8), (0.6f, 40, 0, -8));
                k.Turn("Shoulder_R", (0f, -40, 0, 8), (0.3f, 40, 0, 8), (0.6f, -40, 0, 8));
                k.Turn("Spine", (0f, 12, 0, 0), (0.6f, 12, 0, 0));
                k.Shift("Hips", (0f, 0, 0, 0), (0.15f, 0, 0.06f, 0), (0.3f, 0, 0, 0), (0.45f, 0, 0.06f, 0), (0.6f, 0, 0, 0));
                return (0.6f, true);
            case "attack":
                // The arm winds up until 0.25, then sweeps 200 degrees, from -150 to 50, in 0.15.
                // The chest is a parent of the shoulder, so its twist adds to the swing.
                k.Turn("Shoulder_R", (0f, 0, 0, 8), (0.25f, -150, 0, 20), (0.4f, 50, 0, 10), (0.8f, 0, 0, 8));
                k.Turn("Chest", (0f, 0, 0, 0), (0.25f, -8, -30, 0), (0.4f, 10, 25, 0), (0.8f, 0, 0, 0));
                k.Turn("Leg_L", (0f, 0, 0, 0), (0.4f, -25, 0, 0), (0.8f, 0, 0, 0));
                return (0.8f, false);
            case "skill":
                k.Turn("Shoulder_L", (0f, 0, 0, -8), (0.4f, 0, 0, -160), (0.9f, 0, 0, -160), (1.2f, 0, 0, -8));
                k.Turn("Shoulder_R", (0f, 0, 0, 8), (0.4f, 0, 0, 160), (0.9f, 0, 0, 160), (1.2f, 0, 0, 8));
                // The spin waits until 0.4 and passes 180 at 0.7. By 1.0, when the hips are back
                // at bind height, one degree is left, so the landing is nearly still.
                k.Turn("Hips", (0f, 0, 0, 0), (0.4f, 0, 0, 0), (0.7f, 0, 180, 0), (1.0f, 0, 359, 0), (1.2f, 0, 360, 0));
                k.Shift("Hips", (0f, 0, 0, 0), (0.5f, 0, 0.3f, 0), (1.0f, 0, 0, 0), (1.2f, 0, 0, 0));
                return (1.2f, false);
            case "hit":
                k.Turn("Chest", (0f, 0, 0, 0), (0.1f, -25, 0, 0), (0.4f, 0, 0, 0));
                k.Turn("Head", (0f, 0, 0, 0), (0.1f, -20, 0, 0), (0.4f, 0, 0, 0));
                k.Shift("Hips", (0f, 0, 0, 0), (0.1f, 0, 0, -0.1f), (0.4f, 0, 0, 0));
                return (0.4f, false);
            case "die":
                k.Turn("Hips", (0f, 0, 0, 0), (0.2f, 10, 0, 0), (0.8f, -85, 0, 0), (1f, -88, 0, 0));
                k.Shift("Hips", (0f, 0, 0, 0), (0.8f, 0, -0.45f, -0.3f), (1f, 0, -0.5f, -0.3f));
                k.Turn("Shoulder_L", (0f, 0, 0, -8), (0.8f, 0, 0, -80));
                k.Turn("Shoulder_R", (0f, 0, 0, 8), (0.8f, 0, 0, 80));
                return (1f, false);
            // Serves "jump" and any name not matched above: a crouch, a short rise at 0.3, a dip
            // on landing at 0.7, then the hips return to bind height.
            default:
                k.Shift("Hips", (0f, 0, 0, 0), (0.15f, 0, -0.15f, 0), (0.3f, 0, 0.1f, 0), (0.7f, 0, -0.1f, 0), (0.8f, 0, 0, 0));
                k.Turn("Knee_L", (0f, 0, 0, 0), (0.15f, 70, 0, 0), (0.35f, 20, 0, 0), (0.7f, 50, 0, 0), (0.8f, 0, 0, 0));
                k.Turn("Knee_R", (0f, 0, 0, 0), (0.15f, 70, 0, 0), (0.35f, 20, 0, 0), (0.7f, 50, 0, 0), (0.8f, 0, 0, 0));
                k.Turn("Shoulder_L", (0f, 0, 0, -8), (0.3f, 0, 0, -120), (0.8f, 0, 0, -8));
                k.Turn("Shoulder_R", (0f, 0, 0, 8), (0.3f, 0, 0, 120), (0.8f, 0, 0, 8));
                return (0.8f, false);
        }
    }

    private static (float, bool) FourLegged(Keys k, string action, bool mount)
    {
        // The mount's head hangs from a Neck bone, so turning the neck carries the head along.
        var head = mount ? "Neck" : "Head";
        switch (action)
        {
            case "idle":
                k.Turn(head, (0f, 0, 0, 0), (1f, 8, 0, 0), (2f, 0, 0, 0));
                k.Turn("Tail", (0f, 0, -20, 0), (1f, 0, 20, 0), (2f, 0, -20, 0));
                return (2f, true);
            case "run":
                // Diagonal legs move together, front left with back right, as in a trot.
                k.Turn("Leg_FL", (0f, -35, 0, 0), (0.25f, 35, 0, 0), (0.5f, -35, 0, 0));
                k.Turn("Leg_BR", (0f, -35, 0, 0), (0.25f, 35, 0, 0), (0.5f, -35, 0, 0));
                k.Turn("Leg_FR", (0f, 35, 0, 0), (0.25f, -35, 0, 0), (0.5f, 35, 0, 0));
                k.Turn("Leg_BL", (0f, 35, 0, 0), (0.25f, -35, 0, 0), (0.5f, 35, 0, 0));
                k.Shift("Body", (0f, 0, 0, 0), (0.125f, 0, 0.07f, 0), (0.25f, 0, 0, 0), (0.375f, 0, 0.07f, 0), (0.5f, 0, 0, 0));
                return (0.5f, true);
            case "attack":
                k.Turn(head, (0f, 0, 0, 0), (0.3f, -35, 0, 0), (0.45f, 40, 0, 0), (0.8f, 0, 0, 0));
                // Forward is +Z, where the head sits: the body draws back 0.2, then lunges 0.55 in
                // 0.15 to reach 0.35.
                k.Shift("Body", (0f, 0, 0, 0), (0.3f, 0, 0, -0.2f), (0.45f, 0, 0, 0.35f), (0.8f, 0, 0, 0));
                // The mount's skeleton has no Jaw, and asking for its path would throw.
                if (!mount) k.Turn("Jaw", (0f, 0, 0, 0), (0.3f, 35, 0, 0), (0.45f, 0, 0, 0));
                return (0.8f, false);
            case "skill":
                k.Turn("Body", (0f, 0, 0, 0), (0.3f, -25, 0, 0), (0.8f, 0, 360, 0), (1.2f, 0, 360, 0));
                k.Shift("Body", (0f, 0, 0, 0), (0.5f, 0, 0.5f, 0), (0.9f, 0, 0, 0), (1.2f, 0, 0, 0));
                return (1.2f, false);
            case "hit":
                k.Turn("Body", (0f, 0, 0, 0), (0.1f, 0, 0, 12), (0.4f, 0, 0, 0));
                k.Turn(head, (0f, 0, 0, 0), (0.1f, -25, 0, 0), (0.4f, 0, 0, 0));
                return (0.4f, false);
            case "die":
                k.Turn("Body", (0f, 0, 0, 0), (0.8f, 0, 0, 88), (1f, 0, 0, 90));
                k.Shift("Body", (0f, 0, 0, 0), (0.8f, 0, -0.3f, 0), (1f, 0, -0.35f, 0));
                return (1f, false);
            default:
                k.Shift("Body", (0f, 0, 0, 0), (0.2f, 0, -0.15f, 0), (0.45f, 0, 0.5f, 0), (0.7f, 0, -0.1f, 0), (0.8f, 0, 0, 0));
                // Front legs reach one way and hind legs the other, furthest at 0.45, when the
                // body peaks 0.5 above its bind height.
                k.Turn("Leg_FL", (0f, 0, 0, 0), (0.45f, -40, 0, 0), (0.8f, 0, 0, 0));
                k.Turn("Leg_FR", (0f, 0, 0, 0), (0.45f, -40, 0, 0), (0.8f, 0, 0, 0));
                k.Turn("Leg_BL", (0f, 0, 0, 0), (0.45f, 40, 0, 0), (0.8f, 0, 0, 0));
                k.Turn("Leg_BR", (0f, 0, 0, 0), (0.45f, 40, 0, 0), (0.8f, 0, 0, 0));
                return (0.8f, false);
        }
    }
}
