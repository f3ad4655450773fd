using Keel.Engine;

namespace Keel.Host.Audio;

/// <summary>The sound manager of one client and the root its sound objects hang under.</summary>
internal sealed class SoundsState
{
    public CSoundsManager? Manager;
    public GameObject? SoundRoot;
}
