using Keel.Engine;
using Keel.Pack.Bundles;
using Keel.Pack.Views;

namespace Keel.Pack.Tests.Views;

public sealed class ViewBuilderTests : IDisposable
{
    private readonly PackFolder _folder = new();
    private readonly Keel.Engine.Engine _engine = new();

    public ViewBuilderTests() => Log.EchoToConsole = false;

    /// <summary>A view that names a sprite the skin does not have would show nothing for it, so every name is checked.</summary>
    [Fact]
    public void Every_sample_view_builds_and_names_only_sprites_of_the_skin()
    {
        var folder = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(folder, "content", "assets", "ui"))) folder = Path.GetDirectoryName(folder)!;
        var content = Path.Combine(folder, "content", "assets", "ui");
        BundleBuilder.Build(BundleContent.ReadFolder(content), _folder.Root, "windows");
        var skin = UiSkin.Pieces.Select(p => p.Name).ToHashSet();
        var atlas = AssetBundle.LoadFromFile(Path.Combine(_folder.Root, "ui_atlas_main.ab"))!.LoadAsset<GameObject>("ui_atlas_main")!.GetComponent<UIAtlas>()!;
        Assert.Equal(skin, atlas.spriteList.Select(s => s.name).ToHashSet());
        Assert.Equal(UiSkin.Size, atlas.texture!.Width);

        // The damage digits: white at their own codes, critical and healing ones in the private range.
        var digits = AssetBundle.LoadFromFile(Path.Combine(_folder.Root, "font_damage.ab"))!.LoadAsset<GameObject>("font_damage")!.GetComponent<UIFont>()!;
        foreach (var code in new[] { '7', DigitFont.CriticalBase + 7, DigitFont.HealingBase + 11 })
            Assert.True(digits.TryGetGlyph(code, digits.size, out var glyph) && glyph.Advance > 10f, $"no glyph for {code:x}");

        foreach (var view in new[] { "ui_trans", "ui_loadslider", "ui_alert_login", "ui_lua_error_win", "ui_login" })
        {
            var root = AssetBundle.LoadFromFile(Path.Combine(_folder.Root, view + ".ab"))!.LoadAsset<GameObject>(view)!;
            Assert.Equal(view, root.Name);
            foreach (var sprite in root.GetComponentsInChildren<UISprite>(includeInactive: true))
            {
                Assert.Contains(sprite.spriteName, skin);
                Assert.Equal("ui_atlas_main", sprite.atlasName);
            }
            foreach (var button in root.GetComponentsInChildren<UIButton>(includeInactive: true))
                Assert.NotNull(button.GameObject.GetComponent<BoxCollider>());
        }
    }

    [Fact]
    public void A_button_becomes_a_sliced_sprite_with_a_collider_of_its_size_and_a_caption()
    {
        var json = ViewBuilder.Build("""
            { "atlas": "skin", "root": { "name": "ui_v", "children": [
              { "name": "ui_ok", "button": { "caption": "OK", "captionName": "ui_lbl" }, "size": [200, 60], "pos": [10, -20], "depth": 3 } ] } }
            """, "ui_v");
        var template = ObjectTemplateFormat.Read(json, SerializerRegistry.Shared)!;
        var ok = template.Transform.Find("ui_ok")!;
        Assert.Equal(new System.Numerics.Vector3(10f, -20f, 0f), ok.LocalPosition);
        var sprite = ok.GameObject.GetComponent<UISprite>()!;
        Assert.Equal((UISpriteType.Sliced, "btn_normal", 200, 60, 3), (sprite.type, sprite.spriteName, sprite.width, sprite.height, sprite.depth));
        Assert.Equal(new System.Numerics.Vector3(200f, 60f, 0f), ok.GameObject.GetComponent<BoxCollider>()!.Size);
        Assert.Equal("btn_pressed", ok.GameObject.GetComponent<UIButton>()!.pressedSprite);
        Assert.Equal("OK", ok.Find("ui_lbl")!.GameObject.GetComponent<UILabel>()!.text);
    }

    [Fact]
    public void Without_a_system_face_the_damage_digits_are_drawn_as_segments()
    {
        var (png, template) = DigitFont.Make("font_damage", "font_damage_tex", font: null);
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(png));
        Assert.Contains(picture.Pixels, p => p.R > 200 && p.G > 200 && p.A > 200);
        var font = ObjectTemplateFormat.Read(template, SerializerRegistry.Shared)!.GetComponent<UIFont>()!;
        Assert.Equal(3 * DigitFont.Characters.Length, font.Glyphs.Count);
    }

    public void Dispose() => _folder.Dispose();
}
