using System.Text;
using System.Text.Json;
using Keel.Engine;

namespace Keel.Pack.Views;

/// <summary>
/// UI assets a bundle description asks to have drawn: the skin atlas's picture (<c>"uiSkin": true</c>)
/// and its atlas template (<c>"uiAtlas": "picture name"</c>), the head plates' atlas (<c>"headSkin"</c>,
/// <c>"headAtlas"</c>), the chat faces' atlas (<c>"faceSkin"</c>, <c>"faceAtlas"</c>), the bag's item icons
/// (<c>"itemIcons": true</c>, <c>"itemAtlas": "picture name"</c>), the damage digits' picture and font
/// (<c>"digitFont": "picture name"</c> on both), and the effects' pictures (<c>"effect": "streaks"</c>).
/// </summary>
public static class GeneratedAssets
{
    public static byte[] Make(string bundle, string name, AssetKind kind, JsonElement generate)
    {
        if (kind == AssetKind.Texture && generate.TryGetProperty("uiSkin", out _)) return UiSkin.Png();
        if (kind == AssetKind.Texture && generate.TryGetProperty("effect", out var effect)) return EffectTextures.Png(effect.GetString()!);
        if (kind == AssetKind.Template && generate.TryGetProperty("uiAtlas", out var texture)) return Encoding.UTF8.GetBytes(UiSkin.AtlasTemplate(name, texture.GetString()!));
        if (kind == AssetKind.Texture && generate.TryGetProperty("itemIcons", out _)) return ItemIcons.Png();
        if (kind == AssetKind.Template && generate.TryGetProperty("itemAtlas", out var icons)) return Encoding.UTF8.GetBytes(ItemIcons.AtlasTemplate(name, icons.GetString()!));
        if (kind == AssetKind.Texture && generate.TryGetProperty("headSkin", out _)) return HeadSkin.Png();
        if (kind == AssetKind.Template && generate.TryGetProperty("headAtlas", out var head)) return Encoding.UTF8.GetBytes(HeadSkin.AtlasTemplate(name, head.GetString()!));
        if (kind == AssetKind.Texture && generate.TryGetProperty("faceSkin", out _)) return FaceSkin.Png();
        if (kind == AssetKind.Template && generate.TryGetProperty("faceAtlas", out var face)) return Encoding.UTF8.GetBytes(FaceSkin.AtlasTemplate(name, face.GetString()!));
        if (generate.TryGetProperty("digitFont", out var picture))
        {
            // The picture and the template come from one drawing; the template names the picture.
            var made = DigitFont.Make(kind == AssetKind.Template ? name : "", picture.GetString()!);
            if (kind == AssetKind.Texture) return made.Png;
            if (kind == AssetKind.Template) return Encoding.UTF8.GetBytes(made.Template);
        }
        throw new InvalidDataException($"{bundle}/{name}: nothing is generated for a {kind} asset like this");
    }
}
