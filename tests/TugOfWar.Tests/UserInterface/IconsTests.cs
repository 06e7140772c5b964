/*
 * Draws each icon shape at size 64 and judges it by the alpha of its pixels.
 */
using Platform.Rendering;

namespace TugOfWar.Tests.UserInterface;

public sealed class IconsTests
{
    /// <summary>
    /// Pixels are four bytes each, row after row, with alpha last: at width 64, pixel (2, 1) has
    /// its alpha at (64 + 2) * 4 + 3 = 267.
    /// </summary>
    private static float Alpha(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3] / 255f;

    public static TheoryData<IconShape> Shapes => [.. Enum.GetValues<IconShape>()];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Icons_are_drawn_inside_a_clear_margin(IconShape shape)
    {
        var t = Icons.Of(shape, 64).Texture;
        float covered = 0f;
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                covered += Alpha(t, x, y);
            }
        }

        // This is the mean alpha, so soft edges count in part; the range rules out an empty
        // picture and a filled square.
        float share = covered / (t.Width * t.Height);
        Assert.InRange(share, 0.1f, 0.85f);
        Assert.Equal(0f, Alpha(t, 0, 0));
        Assert.Equal(0f, Alpha(t, t.Width - 1, t.Height - 1));
        Assert.Same(Icons.Of(shape, 64), Icons.Of(shape, 64));
    }
}
