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
            if (codepoint == ' ')
            {
                return new GlyphBitmap(pixelHeight * 0.3f, 0, 0, 0f, 0f, null);
            }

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

        var low = readings.Where(r => r.Ratio < TextContrast.MINIMUM).ToList();
        if (low.Count > 0)
        {
            m_failures.Add(state + ":\n" + TextContrast.Describe(low));
        }
    }

    [Fact]
    public void The_ratio_is_the_wcag_one()
    {
        Assert.Equal(21.0, TextContrast.Ratio(Color.Black, Color.White), 3);
        Assert.Equal(1.0, TextContrast.Ratio(Ui.Ink, Ui.Ink), 3);
        // The grey of a disabled control on white, the classic low-contrast pair.
        Assert.Equal(2.56, TextContrast.Ratio(Ui.Disabled, Color.White), 2);
    }

    [Fact]
    public void Every_caption_of_the_game_screen_cards_and_pop_ups_reads_at_4_5_to_1()
    {
        m_game.Frames(10);
        Check("first screen");

        SimpleBank.Instance!.AddMoney(1_000_000);
        m_game.Frames(3);
        Check("upgrades affordable");

        m_game.TapUntil(() => m_game.Player.m_exhausted, "the player to tire");
        m_game.Frames(1);
        Check("tired");
        m_game.Seconds(0.3f);
        Check("tired, the gauge at its reddest");
        m_game.Seconds(5.7f);

        var strength = UpgradeButtons().Single(b => b.m_type == ProjectUpgrades.STRENGTH);
        for (int i = 0; i < 5; i++)
        {
            strength.OnPressed();
            m_game.Frames(1);
        }

        m_game.Seconds(2.4f);
        Check("level up");

        m_game.Opponent.m_currentHealth = 0.5f;
        m_game.TapPlayField();
        m_game.Seconds(1f);
        Check("level complete");
        m_game.Seconds(3f);
        Check("versus");
        m_game.Seconds(3f);

        EngineObject.FindObjectOfType<SettingsButton>()!.OnPress();
        m_game.Seconds(1f);
        Check("settings");
        EngineObject.FindObjectOfType<PopUpSettings>()!.OnSoundTogglePressed();
        m_game.Seconds(1f);
        Check("settings, sound off");
        Tobrin.ShowPopUpInfo(null);
        m_game.Seconds(1f);
        Check("information over the settings");
        PopUpBase.CloseTopPopUp();
        m_game.Seconds(1f);
        PopUpBase.CloseTopPopUp();
        m_game.Seconds(1f);

        var match = TwoPlayerMatch.Open()!;
        m_game.Frames(30);
        Check("two players, round call");
        m_game.Until(() => match.Tug!.Now == TwoPlayerTug.Phase.Pulling, "the call to pull");
        m_game.Until(() => { m_game.Host.PressKey(Key.Space); return match.Tug!.Left.Tired; }, "the left player to tire");
        m_game.Frames(20);
        Check("two players, one tired");
        m_game.Until(() => { m_game.Host.PressKey(Key.Return); return match.Tug!.Now == TwoPlayerTug.Phase.Finished; }, "the right player to win");
        m_game.Frames(40);
        Check("two players, result");
        match.Leave();
        m_game.Seconds(1f);

        m_game = m_game.Restart(away: TimeSpan.FromHours(3));
        m_game.Seconds(1f);
        Check("welcome back");

        Assert.True(m_failures.Count == 0, string.Join("\n\n", m_failures));
        Assert.Contains(m_seen, p => p.EndsWith("Level Up/Caption", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Versus/Opponent Name", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Card/Away", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.StartsWith("Pop-up Canvas/PopUpInfo", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Pull Hint", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Stamina Gauge/Warning", StringComparison.Ordinal));
        Assert.Contains(m_seen, p => p.EndsWith("Result/Countdown", StringComparison.Ordinal));
    }

    private static List<UpgradeButton> UpgradeButtons()
    {
        var buttons = new List<UpgradeButton>();
        EngineObject.FindObjectOfType<GameScreen>()!.SceneObject.GetComponentsInChildren(buttons);
        return buttons;
    }
}
