using Keel.Engine;
using Keel.Host.Characters;

namespace Keel.Host.Effects;

/// <summary>
/// Teaches the engine's loaders the effect components that effect templates carry, and hooks the
/// effect pool into the characters' links. Registering again is harmless.
/// </summary>
public static class EffectAssets
{
    public static void Register()
    {
        var registry = SerializerRegistry.Shared;
        registry.RegisterRecord<CEActiveGO>();
        registry.RegisterComponent<CEController>();
        registry.RegisterComponent<CERenderAlpha>();
        registry.RegisterComponent<CERenderUV>();
        registry.RegisterComponent<CETramsPosition>();
        registry.RegisterComponent<CETramsEular>();
        registry.RegisterComponent<CETramsScale>();
        registry.RegisterComponent<CETimeScale>();
        registry.RegisterComponent<CESoundPlayer>();
        registry.RegisterComponent<CESetActive>();
        registry.RegisterComponent<CESceneController>();
        registry.RegisterComponent<CEfxOnUISet>();
    }

    /// <summary>Characters give their effect controllers back to the pool and replay their elements through these.</summary>
    internal static void Link()
    {
        var links = CharacterLinks.Current;
        links.RecycleEffects ??= static go =>
        {
            foreach (var controller in go.GetComponentsInChildren<CEController>(includeInactive: true)) controller.Recycle();
        };
        links.PlayEffects ??= static go =>
        {
            foreach (var element in go.GetComponentsInChildren<CEBase>(includeInactive: true)) element.Play();
        };
    }
}
