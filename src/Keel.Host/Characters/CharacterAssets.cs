using Keel.Engine;

namespace Keel.Host.Characters;

/// <summary>
/// Teaches the engine's loaders the character types: the part asset kind, and the components and
/// records that character templates carry. Registering again is harmless.
/// </summary>
public static class CharacterAssets
{
    public static void Register()
    {
        AssetDecoders.Register(AssetKind.PartMesh, typeof(CAvatarPartMeshInfo),
            static (entry, bundle) => CAvatarPartMeshInfo.Read(entry.Name, entry.Data.Span, bundle));
        var registry = SerializerRegistry.Shared;
        registry.RegisterRecord<CClipEvent>();
        registry.RegisterRecord<CAnimationUnit>();
        registry.RegisterRecord<CAvatarCapsule>();
        registry.RegisterComponent<CAvatar>();
    }
}
