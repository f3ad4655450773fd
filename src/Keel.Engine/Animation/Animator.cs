namespace Keel.Engine;

/// <summary>
/// A state-machine front over the clip player of the same object, for assets that address
/// their motion by state hash. State hash 0 is the default state: the default clip, restarted.
/// </summary>
[ScriptVisible]
public sealed class Animator : Component
{
    /// <summary>A stable 32-bit hash of a state name (FNV-1a over its UTF-16 code units).</summary>
    [ScriptVisible]
    public static int StringToHash(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>Plays the state with that hash from its beginning; an unknown hash or a missing player does nothing.</summary>
    [ScriptVisible]
    public void Play(int stateNameHash)
    {
        var player = GetComponent<ClipPlayer>();
        if (player is null) return;
        if (stateNameHash == 0)
        {
            if (player.DefaultClip is null) return;
            player.Play();
            Restart(player, player.DefaultClip);
            return;
        }
        foreach (var state in player.States)
        {
            if (StringToHash(state.Name) != stateNameHash) continue;
            player.Play(state.Name);
            state.Time = 0f;
            return;
        }
    }

    private static void Restart(ClipPlayer player, AnimationClip clip)
    {
        foreach (var state in player.States)
            if (state.Clip == clip && state.Enabled) state.Time = 0f;
    }
}
