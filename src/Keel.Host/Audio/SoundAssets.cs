using Keel.Engine;

namespace Keel.Host.Audio;

/// <summary>Teaches the engine's loaders the sound player that sound objects carry. Registering again is harmless.</summary>
public static class SoundAssets
{
    public static void Register() => SerializerRegistry.Shared.RegisterComponent<SoundPlayer>();
}
