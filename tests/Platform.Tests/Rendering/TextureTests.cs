/*
 * Checks that an Alpha8 texture stores one byte a pixel and that a font atlas uses that format for
 * its glyphs.
 */
using Platform.Rendering;
using Platform.Tests.UI;

namespace Platform.Tests.Rendering;

[Collection("engine")]
public sealed class TextureTests
{
    [Fact]
    public void An_alpha_texture_keeps_a_byte_a_pixel_and_a_font_atlas_bakes_its_glyphs_into_one()
    {
        var alpha = new Texture2D("coverage", 4, 2, format: TextureFormat.Alpha8);
        Assert.Equal(8, alpha.Pixels.Length);
        alpha.SetPixel(3, 1, new Color(0.2f, 0.4f, 0.6f, 1f));
        // Pixel (3, 1) of a texture 4 wide is byte 1 * 4 + 3 = 7, and it takes the alpha, not the
        // colour.
        Assert.Equal(255, alpha.Pixels[7]);
        // 32 bytes would fit four bytes a pixel; Alpha8 needs 4 * 2 = 8.
        Assert.Throws<ArgumentException>(() => new Texture2D("short", 4, 2, new byte[32], TextureFormat.Alpha8));

        var previous = FontRasterizer.Current;
        FontRasterizer.Current = new BlockRasterizer();
        try
        {
            var atlas = FontAtlas.For(new Font("blocks", new byte[16]));
            var glyph = atlas.Get('A', 20f);
            Assert.Equal(TextureFormat.Alpha8, atlas.Texture.Format);
            Assert.Equal(atlas.Texture.Width * atlas.Texture.Height, atlas.Texture.Pixels.Length);
            Assert.True(glyph.UvMax.X > glyph.UvMin.X);
        }
        finally
        {
            // The rasterizer is static, so it is put back even when an assertion fails.
            FontRasterizer.Current = previous;
        }
    }
}
