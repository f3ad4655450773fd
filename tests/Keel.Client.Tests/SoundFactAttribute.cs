namespace Keel.Client.Tests;

/// <summary>A test that needs an X display and a PulseAudio server to make null sinks on; without them it is skipped with the reason.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute() => Skip = DisplayFactAttribute.NoDisplay() ?? PrivateSink.WhyUnavailable();
}
