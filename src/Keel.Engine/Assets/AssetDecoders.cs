using System.Text.Json;

namespace Keel.Engine;

/// <summary>
/// Turns a bundle entry's bytes into its object, one decoder per kind. Templates, scenes,
/// meshes, textures, texts, clips, sounds and manifests are built in; the kinds whose types live
/// elsewhere (fonts, atlases, part meshes) are registered by the code that owns them.
/// </summary>
public static class AssetDecoders
{
    /// <summary>Decodes one entry; <paramref name="bundle"/> resolves the assets the entry names.</summary>
    public delegate object? Decoder(BundleEntry entry, AssetBundle bundle);

    private static readonly object Lock = new();
    private static readonly Dictionary<AssetKind, (Decoder Decode, Type Type)> Decoders = new()
    {
        [AssetKind.Template] = (DecodeTemplate, typeof(GameObject)),
        [AssetKind.Scene] = (DecodeScene, typeof(SceneAsset)),
        [AssetKind.Mesh] = (static (entry, _) => MeshCodec.Read(entry.Data), typeof(Mesh)),
        [AssetKind.Texture] = (DecodeTexture, typeof(Texture2D)),
        [AssetKind.Text] = (static (entry, _) => new TextAsset(entry.Name, entry.Data.ToArray()), typeof(TextAsset)),
        [AssetKind.Clip] = (static (entry, _) => ClipCodec.Read(entry.Name, entry.Data), typeof(AnimationClip)),
        [AssetKind.Manifest] = (static (entry, _) => AssetBundleManifest.FromJson(entry.Data), typeof(AssetBundleManifest)),
        [AssetKind.Sound] = (static (entry, _) => AudioClipCodec.Read(entry.Name, entry.Data.Span), typeof(AudioClip)),
    };

    /// <summary>Sets the decoder of a kind and the type of object it makes.</summary>
    public static void Register(AssetKind kind, Type type, Decoder decoder)
    {
        lock (Lock) Decoders[kind] = (decoder, type);
    }

    /// <summary>The type of object a kind decodes to, or null when no decoder is registered for it.</summary>
    public static Type? TypeOf(AssetKind kind)
    {
        lock (Lock) return Decoders.TryGetValue(kind, out var d) ? d.Type : null;
    }

    internal static Decoder? Find(AssetKind kind)
    {
        lock (Lock) return Decoders.TryGetValue(kind, out var d) ? d.Decode : null;
    }

    private static object? DecodeTemplate(BundleEntry entry, AssetBundle bundle) =>
        ObjectTemplateFormat.Read(System.Text.Encoding.UTF8.GetString(entry.Data.Span), bundle.Serializers, $"{bundle.Name}/{entry.Name}", bundle);

    private static object? DecodeTexture(BundleEntry entry, AssetBundle bundle)
    {
        var texture = new Texture2D(1, 1) { Name = entry.Name };
        if (texture.LoadImage(entry.Data.ToArray())) return texture;
        Log.Error($"{bundle.Name}/{entry.Name} is not a readable image.");
        return null;
    }

    private static object? DecodeScene(BundleEntry entry, AssetBundle bundle)
    {
        try
        {
            using var document = JsonDocument.Parse(entry.Data);
            if (document.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("A scene is a list of root objects.");
            var roots = new List<GameObject>();
            foreach (var root in document.RootElement.EnumerateArray())
                if (ObjectTemplateFormat.Read(root.GetRawText(), bundle.Serializers, $"{bundle.Name}/{entry.Name}", bundle) is { } template)
                    roots.Add(template);
            return new SceneAsset(entry.Name, roots);
        }
        catch (JsonException e)
        {
            Log.Error($"{bundle.Name}/{entry.Name} is not a readable scene: {e.Message}");
            return null;
        }
    }
}
