namespace Keel.Host.Audio;

/// <summary>The naming rule of sounds: what a name says about how it plays.</summary>
public static class SoundNames
{
    public const string MusicMark = "wav_m_";
    public const string SceneMark = "wav_sce_";

    /// <summary>Background music: one at a time, kept as the current music, and played even while sound effects are off.</summary>
    public static bool IsMusic(string? name) => name is not null && name.Contains(MusicMark, StringComparison.Ordinal);

    /// <summary>A scene sound, which may play several times at once.</summary>
    public static bool IsScene(string? name) => name is not null && name.Contains(SceneMark, StringComparison.Ordinal);

    /// <summary>Null, empty and the scripts' "nil" name no sound.</summary>
    public static bool IsNone(string? name) => string.IsNullOrEmpty(name) || name == "nil";
}
