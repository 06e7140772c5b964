/*
 * Samples single pixels of generated sprites to check their shape, shading and reuse. Alpha and
 * Red turn one byte of the texture into a value from 0 to 1, and the tests read them at points
 * known to lie inside, outside or on the edge of a shape. Asking again with the same arguments
 * must return the same sprite object.
 */
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class SpriteFactoryTests
{
    /// <summary>
    /// Pixels are four bytes each, row by row, with red at offset 0 and alpha at offset 3.
    /// </summary>
    private static float Alpha(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3] / 255f;

    private static float Red(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4] / 255f;

    [Fact]
    public void A_rounded_rectangle_is_sliced_at_its_corners_with_a_darker_bottom_band()
    {
        var sprite = SpriteFactory.RoundedRectangle(radius: 24, bottomEdge: 8);
        var t = sprite.Texture;
        // 26 is the radius plus 2, and 34 adds the bottom band of 8 to that.
        Assert.Equal(new Vector4(26, 34, 26, 26), sprite.Border);
        Assert.Equal(0f, Alpha(t, 0, 0));
        Assert.Equal(1f, Alpha(t, t.Width / 2, t.Height / 2));
        Assert.Equal(1f, Red(t, t.Width / 2, t.Height / 2));
        Assert.Equal(0.75f, Red(t, t.Width / 2, t.Height - 4), 2);
        // Edges are smoothed: some pixel along the rounded corner is partly covered.
        bool partial = false;
        // Scans one row across the corner, so the test need not know which pixel the curve
        // crosses.
        for (int x = 0; x < 24; x++)
        {
            float a = Alpha(t, x, 8);
            partial |= a > 0.05f && a < 0.95f;
        }

        Assert.True(partial);
        Assert.Same(sprite, SpriteFactory.RoundedRectangle(radius: 24, bottomEdge: 8));
    }

    [Fact]
    public void A_drawn_sprite_gets_centred_half_size_units_and_is_made_once_a_key_and_size()
    {
        int calls = 0;
        // Captured by Shade, so it must match the size handed to Drawn before each call that
        // draws.
        int size = 32;
        Color Shade(Vector2 p, float pixel)
        {
            calls++;
            // A disc of half the icon's half size; a pixel is 2/size of these units.
            Assert.Equal(2f / size, pixel, 5);
            return SpriteFactory.Layer(Color.White, (p.Length() - 0.5f) / pixel);
        }

        var sprite = SpriteFactory.Drawn("test disc", 32, Shade);
        var t = sprite.Texture;
        Assert.Equal(32 * 32, calls);
        // Distances are in half sizes of 16 pixels: (16, 10) is about 6/16 = 0.375 from the centre
        // and inside the 0.5 disc, while (16, 2) is about 0.875 and outside.
        Assert.Equal(1f, Alpha(t, 16, 16));
        Assert.Equal(0f, Alpha(t, 1, 1));
        Assert.Equal(0f, Alpha(t, 16, 2));
        Assert.Equal(1f, Alpha(t, 16, 10));
        Assert.Same(sprite, SpriteFactory.Drawn("test disc", 32, Shade));
        size = 64;
        Assert.NotSame(sprite, SpriteFactory.Drawn("test disc", 64, Shade));
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteFactory.Drawn("tiny", 4, Shade));
    }

    [Fact]
    public void Circles_rings_and_shadows_have_the_expected_coverage()
    {
        var circle = SpriteFactory.Circle(64).Texture;
        Assert.Equal(1f, Alpha(circle, 32, 32));
        Assert.Equal(0f, Alpha(circle, 2, 2));

        var ring = SpriteFactory.Ring(64, 6).Texture;
        Assert.Equal(0f, Alpha(ring, 32, 32));
        Assert.Equal(1f, Alpha(ring, 32, 4));

        var shadow = SpriteFactory.SoftShadow(24, 16, 0.4f).Texture;
        float centre = Alpha(shadow, shadow.Width / 2, shadow.Height / 2);
        Assert.Equal(0.4f, centre, 2);
        // Near the side the shadow must be fainter than at its centre but not yet gone.
        Assert.InRange(Alpha(shadow, 10, shadow.Height / 2), 0.001f, centre - 0.01f);
    }
}
