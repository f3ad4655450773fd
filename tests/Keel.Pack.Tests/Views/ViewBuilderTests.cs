/*
 * Checks that view descriptions in JSON turn into the expected object templates, and that the
 * sample content, skin atlas, item icons and damage digits agree with each other. One test goes
 * the whole way: it builds the bundles from the content folder into a scratch folder, loads them
 * back and walks the finished objects. Two tests pass a small JSON view to the builder and read
 * the template straight back, without any bundle. The last draws the digit font with no system
 * face and inspects its picture and glyph count.
 */
using Keel.Engine;
using Keel.Pack.Bundles;
using Keel.Pack.Views;

namespace Keel.Pack.Tests.Views;

public sealed class ViewBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so bundles written by one test are
    /// not in the folder of another.
    /// </summary>
    private readonly PackFolder _folder = new();
    private readonly Keel.Engine.Engine _engine = new();

    /// <summary>
    /// The switch is static, so it stays off for tests that run later in the same process.
    /// </summary>
    public ViewBuilderTests() => Log.EchoToConsole = false;

    /// <summary>A view that names a sprite the skin does not have would show nothing for it, so every name is checked.</summary>
    [Fact]
    public void Every_sample_view_builds_and_names_only_sprites_of_the_skin()
    {
        // Climbs from the test binaries until a parent holds content/assets/ui. Past the drive
        // root the folder becomes null and Path.Combine throws, so a missing content folder fails
        // the test instead of looping forever.
        var folder = AppContext.BaseDirectory;
        while (!Directory.Exists(Path.Combine(folder, "content", "assets", "ui"))) folder = Path.GetDirectoryName(folder)!;
        var content = Path.Combine(folder, "content", "assets", "ui");
        BundleBuilder.Build(BundleContent.ReadFolder(content), _folder.Root, "windows");
        var skin = UiSkin.Pieces.Select(p => p.Name).ToHashSet();
        var atlas = AssetBundle.LoadFromFile(Path.Combine(_folder.Root, "ui_atlas_main.ab"))!.LoadAsset<GameObject>("ui_atlas_main")!.GetComponent<UIAtlas>()!;
        // Sets are compared in both directions: a piece missing from the atlas fails, and so does
        // an atlas sprite that no piece declares. Order and repeated names go unnoticed.
        Assert.Equal(skin, atlas.spriteList.Select(s => s.name).ToHashSet());
        Assert.Equal(UiSkin.Size, atlas.texture!.Width);

        // The damage digits: white at their own codes, critical and healing ones in the private range.
        var digits = AssetBundle.LoadFromFile(Path.Combine(_folder.Root, "font_damage.ab"))!.LoadAsset<GameObject>("font_damage")!.GetComponent<UIFont>()!;
        // The array holds integers, so '7' becomes 55 and a failure reports it in hex as 37.
        foreach (var code in new[] { '7', DigitFont.CriticalBase + 7, DigitFont.HealingBase + 11 })
            Assert.True(digits.TryGetGlyph(code, digits.size, out var glyph) && glyph.Advance > 10f, $"no glyph for {code:x}");

        var icons = AssetBundle.LoadFromFile(Path.Combine(_folder.Root, "ui_atlas_items.ab"))!.LoadAsset<GameObject>("ui_atlas_items")!.GetComponent<UIAtlas>()!;
        Assert.Equal(ItemIcons.Names.ToHashSet(), icons.spriteList.Select(s => s.name).ToHashSet());
        Assert.All(icons.spriteList, s => Assert.Equal((64, 64), (s.width, s.height)));

        foreach (var view in new[] { "ui_trans", "ui_loadslider", "ui_alert_login", "ui_lua_error_win", "ui_login", "ui_role_choice", "ui_bag" })
        {
            var root = AssetBundle.LoadFromFile(Path.Combine(_folder.Root, view + ".ab"))!.LoadAsset<GameObject>(view)!;
            Assert.Equal(view, root.Name);
            foreach (var sprite in root.GetComponentsInChildren<UISprite>(includeInactive: true))
            {
                // The atlas decides which list of names applies. A sprite with any other atlas
                // name is held against the skin and then fails the next assertion.
                var items = sprite.atlasName == "ui_atlas_items";
                Assert.Contains(sprite.spriteName, items ? ItemIcons.Names.ToHashSet() : skin);
                Assert.Equal(items ? "ui_atlas_items" : "ui_atlas_main", sprite.atlasName);
            }
            foreach (var button in root.GetComponentsInChildren<UIButton>(includeInactive: true))
                Assert.NotNull(button.GameObject.GetComponent<BoxCollider>());
        }
    }

    [Fact]
    public void A_button_becomes_a_sliced_sprite_with_a_collider_of_its_size_and_a_caption()
    {
        // The button gives no sprite names or type, so the sliced type, btn_normal and btn_pressed
        // expected below come from the builder.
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
    public void A_carousel_takes_its_curves_through_the_points_and_lists_grids_and_keys_take_their_fields()
    {
        Keel.Host.UI.UIAssets.Register();
        var json = ViewBuilder.Build("""
            { "atlas": "skin", "root": { "name": "ui_v", "children": [
              { "name": "ui_ring", "carousel": { "cellWidth": 120, "scaleList": [2, 1, 3], "x": [[0, -1], [1, 1]], "scale": [[0, 0], [0.5, 1], [1, 0]] } },
              { "name": "ui_rows", "wrapContent": { "itemSize": 72, "maxIndex": 63, "wrapInCircle": true } },
              { "name": "ui_cells", "monGrid": { "lineCount": 8, "onePage": 0 } },
              { "name": "ui_open", "button": {}, "hotkey": "B" } ] } }
            """, "ui_v");
        var template = ObjectTemplateFormat.Read(json, SerializerRegistry.Shared)!;
        var ring = template.Transform.Find("ui_ring")!.GameObject.GetComponent<Keel.Host.UI.CEnhanceScrollView>()!;
        Assert.Equal(120f, ring.cellWidth);
        // Points are joined by straight lines: x runs from -1 to 1, so at 0.75 it is -1 + 0.75 * 2
        // = 0.5. An eased curve with flat ends would give about 0.69 there.
        Assert.Equal(0.5f, ring.xCurve.Evaluate(0.75f), 4);
        Assert.Equal(0.5f, ring.scaleCurve.Evaluate(0.25f), 4);
        Assert.Equal(1f, ring.scaleCurve.Evaluate(0.5f), 4);
        var rows = template.Transform.Find("ui_rows")!.GameObject.GetComponent<Keel.Host.UI.UIWrapContent>()!;
        // minIndex and cullContent are absent from the JSON, so 0 and true are defaults, as is the
        // itemWidth of 116 below.
        Assert.Equal((72, 0, 63, true, true), (rows.itemSize, rows.minIndex, rows.maxIndex, rows.wrapInCircle, rows.cullContent));
        var cells = template.Transform.Find("ui_cells")!.GameObject.GetComponent<Keel.Host.UI.CMonGrid>()!;
        Assert.Equal((8, 0, 116), (cells.lineCount, cells.onePage, cells.itemWidth));
        Assert.Equal(KeyCode.B, template.Transform.Find("ui_open")!.GameObject.GetComponent<UIKeyBinding>()!.keyCode);
    }

    [Fact]
    public void Without_a_system_face_the_damage_digits_are_drawn_as_segments()
    {
        var (png, template) = DigitFont.Make("font_damage", "font_damage_tex", font: null);
        var picture = new Texture2D(2, 2);
        Assert.True(picture.LoadImage(png));
        Assert.Contains(picture.Pixels, p => p.R > 200 && p.G > 200 && p.A > 200);
        var font = ObjectTemplateFormat.Read(template, SerializerRegistry.Shared)!.GetComponent<UIFont>()!;
        // Each character needs three glyphs: plain, critical and healing. Twelve characters would
        // make 36.
        Assert.Equal(3 * DigitFont.Characters.Length, font.Glyphs.Count);
    }

    /// <summary>
    /// xUnit calls this after each test, including one that failed.
    /// </summary>
    public void Dispose() => _folder.Dispose();
}
