/*
 * Checks textures held on the CPU, pooled render textures and sprite atlases. Pixel row 0 is the
 * bottom one, while pictures are stored top row first, so decoding flips them. Changes to a
 * texture show in its version, and input that cannot be used is reported by a false or null result
 * instead of an exception.
 */
namespace Keel.Engine.Tests.Rendering;

public class TextureTests
{
    private readonly Engine _engine = new();

    /// <summary>A 2x2 PNG: red, green on top; blue, white below.</summary>
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAIAAAD91JpzAAAAEklEQVR4nGP4z8DAAMIM/4EAAB/uBfsL2WiLAAAAAElFTkSuQmCC");

    [Fact]
    public void Pictures_decode_bottom_row_first_and_scale_to_a_given_size()
    {
        var texture = new Texture2D(1, 1);
        var version = texture.Version;
        Assert.True(texture.LoadImage(Png));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.True(texture.Version > version);
        // Red is at the top left of the picture, so it lands at y = 1.
        Assert.Equal(new Color32(255, 0, 0), texture.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 0, 255), texture.GetPixel(0, 0));

        var scaled = Texture2D.FromImage(Png, 4, 4)!;
        // Scaling 2x2 to 4x4 turns each pixel into a 2x2 block without blending, so x = 2 is
        // already pure green.
        Assert.Equal(new Color32(255, 255, 255), scaled.GetPixel(3, 0));
        Assert.Equal(new Color32(0, 255, 0), scaled.GetPixel(2, 3));

        Log.EchoToConsole = false;
        Assert.False(texture.LoadImage([1, 2, 3]));
        Assert.Null(Texture2D.FromImage([1, 2, 3], 4, 4));
        // The failed load left the earlier 2x2 picture in place.
        Assert.Equal(2, texture.Width);
    }

    [Fact]
    public void Pixels_edit_on_the_cpu_and_an_etc_request_gives_rgb()
    {
        var texture = new Texture2D(4, 4, TextureFormat.ETC_RGB4);
        Assert.Equal(TextureFormat.RGB24, texture.Format);
        texture.SetPixel(1, 2, new Color32(10, 20, 30, 40));
        // Outside the 4x4 texture: the call must neither throw nor disturb the pixel set before.
        texture.SetPixel(9, 9, new Color32(1, 1, 1));
        // RGB24 keeps no alpha, so the 40 written reads back as 255.
        Assert.Equal(new Color32(10, 20, 30, 255), texture.GetPixel(1, 2));
        var version = texture.Version;
        texture.Apply();
        Assert.Equal(version + 1, texture.Version);

        var raw = new byte[4 * 4 * 4];
        // Raw data has four bytes per pixel even for this RGB texture. Pixel 5 is x = 1, y = 1 in
        // rows of four.
        raw[4 * 5] = 200;
        Assert.True(texture.LoadRawTextureData(raw));
        Assert.Equal(new Color32(200, 0, 0, 255), texture.GetPixel(1, 1));
        Assert.False(texture.LoadRawTextureData(new byte[3]));
    }

    [Fact]
    public void Temporary_render_textures_are_reused_by_size_and_unsupported_formats_fall_back()
    {
        var a = RenderTexture.GetTemporary(64, 32, 24);
        RenderTexture.ReleaseTemporary(a);
        Assert.Same(a, RenderTexture.GetTemporary(64, 32, 24));
        // The first texture is lent out again, so an equal request needs another one.
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 24));
        // The third argument is part of the match, not just the size.
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 0));
        var half = RenderTexture.GetTemporary(8, 8, 0, RenderTextureFormat.ARGBHalf);
        Assert.Equal(RenderTextureFormat.Default, half.Format);
        // Four are out: the reused one, its twin, the one with 0 and the fallback.
        Assert.Equal(4, _engine.Rendering.TemporaryTextures.LentCount);
    }

    [Fact]
    public void Atlases_hand_out_named_sprites()
    {
        var atlas = new SpriteAtlas("icons", new Texture2D(64, 64));
        atlas.Add("sword", new Rect(0f, 32f, 32f, 32f));
        var sword = atlas.GetSprite("sword")!;
        Assert.Same(sword, atlas.GetSprite("sword"));
        Assert.Equal(new Rect(0f, 32f, 32f, 32f), sword.Rect);
        Assert.Null(atlas.GetSprite("shield"));
    }
}
