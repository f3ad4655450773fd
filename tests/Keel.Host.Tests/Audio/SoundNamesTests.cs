/*
 * Checks how a sound's name alone sorts it into music, scene sound or plain effect, the kind on
 * which the manager's handling depends.
 */
using Keel.Host.Audio;

namespace Keel.Host.Tests.Audio;

public sealed class SoundNamesTests
{
    /// <summary>
    /// The music marker also counts in the middle of a name, as in ui_wav_m_x, while wav_msce
    /// matches neither kind.
    /// </summary>
    [Theory]
    [InlineData("wav_m_login", true, false)]
    [InlineData("ui_wav_m_x", true, false)]
    [InlineData("wav_sce_steps", false, true)]
    [InlineData("hit_slash", false, false)]
    [InlineData("wav_msce", false, false)]
    public void The_name_says_music_scene_sound_or_effect(string name, bool music, bool scene)
    {
        Assert.Equal((music, scene), (SoundNames.IsMusic(name), SoundNames.IsScene(name)));
    }
}
