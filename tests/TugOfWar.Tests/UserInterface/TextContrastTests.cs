/*
 * Tours the game's screens without a window and fails when a settled caption stands out too little
 * from what lies behind it. ScreenTour.Walk calls Check at each state it reaches; Check measures
 * both canvases, adds the paths it met to m_seen and the low readings to m_failures. The test
 * asserts only after the tour, so one run reports the low captions of all states together. The
 * font rasterizer is a global, swapped in the constructor before the game is built and put back in
 * Dispose after the game is gone.
 */
using Platform.Rendering;
using TBCore;
using TBCore.UI;
using TBGameplay;
using TBUserInterface;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.UserInterface;

/// <summary>Every caption the player meets stands out from what is behind it by at least 4.5:1.</summary>
public sealed class TextContrastTests : IDisposable
{
    private readonly IFontRasterizer m_previousRasterizer = FontRasterizer.Current;
    /// <summary>
    /// Not readonly, because the tour hands back the game to go on with, and Dispose must release
    /// that one.
    /// </summary>
    private GameFixture m_game;

    public TextContrastTests()
    {
        FontRasterizer.Current = new BlockGlyphs();
        m_game = new GameFixture();
    }

    public void Dispose()
    {
        m_game.Dispose();
        FontRasterizer.Current = m_previousRasterizer;
    }

    /// <summary>Glyphs as solid blocks over the letters' middle, so a headless caption has places to look behind.</summary>
    private sealed class BlockGlyphs : IFontRasterizer
    {
        public FontVerticalMetrics GetVerticalMetrics(Font font, float pixelHeight) => new(pixelHeight * 0.8f, pixelHeight * 0.2f, 0f);

        public GlyphBitmap GetGlyph(Font font, int codepoint, float pixelHeight, bool withBitmap)
        {
            // A space moves the pen on but has no width, height or bitmap, so it leaves no ink to
            // look behind.
            if (codepoint == ' ')
            {
                return new GlyphBitmap(pixelHeight * 0.3f, 0, 0, 0f, 0f, null);
            }

            // At 20 pixels the block is 8 by 12. At 2 pixels the cast would cut 0.8 down to 0, so
            // Math.Max keeps one pixel.
            int width = Math.Max(1, (int)(pixelHeight * 0.4f));
            int height = Math.Max(1, (int)(pixelHeight * 0.6f));
            var bitmap = withBitmap ? Enumerable.Repeat((byte)255, width * height).ToArray() : null;
            return new GlyphBitmap(pixelHeight * 0.55f, width, height, pixelHeight * 0.05f, pixelHeight * 0.65f, bitmap);
        }

        public float GetKerning(Font font, int left, int right, float pixelHeight) => 0f;
    }

    private readonly List<string> m_failures = [];

    private readonly HashSet<string> m_seen = [];

    private void Check(string state)
    {
        var readings = TextContrast.Measure("Canvas", "Pop-up Canvas");
        foreach (var r in readings)
        {
            m_seen.Add(r.Path);
        }

        // Strictly below, so exactly 4.5 passes. Paths were noted above before this filter, so
        // m_seen holds passing captions too.
        var low = readings.Where(r => r.Ratio < TextContrast.MINIMUM).ToList();
        if (low.Count > 0)
        {
            m_failures.Add(state + ":\n" + TextContrast.Describe(low));
        }
    }

    [Fact]
    public void The_ratio_is_the_wcag_one()
    {
        // Black has luminance 0 and white 1, so the ratio is 1.05 / 0.05 = 21, the highest there
        // is; equal colours give 1, the lowest.
        Assert.Equal(21.0, TextContrast.Ratio(Color.Black, Color.White), 3);
        Assert.Equal(1.0, TextContrast.Ratio(Ui.Ink, Ui.Ink), 3);
        // The grey of a disabled control on white, the classic low-contrast pair.
        Assert.Equal(2.56, TextContrast.Ratio(Ui.Disabled, Color.White), 2);
    }

    [Fact]
    public void Every_caption_of_the_game_screen_cards_and_pop_ups_reads_at_4_5_to_1()
    {
        m_game = ScreenTour.Walk(m_game, Check);

        Assert.True(m_failures.Count == 0, string.Join("\n\n", m_failures));
        // A caption that is blank, still fading or never shown gives no reading and so cannot
        // fail. These lines prove that the tour really met the captions named here.
        Assert.Contains(m_seen, p => p.EndsWith("Level Up/Caption", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Versus/Opponent Name", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Card/Away", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.StartsWith("Pop-up Canvas/PopUpInfo", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Pull Hint", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Stamina Gauge/Warning", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Result/Countdown", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("FreshStartPopUp/Card/Status", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("FreshStartPopUp/Card/Given Up/List", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Statistics/Taps/Value", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Confirm/Question", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Text Size/Caption", StringComparison.Ordinal));
    }
}
