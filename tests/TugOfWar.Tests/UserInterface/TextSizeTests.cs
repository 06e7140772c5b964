/*
 * Lays out the game's screens with real glyphs at several text sizes and looks for captions that
 * are cut off, overlap or run under controls. Tour builds a game, sets the text size, lets
 * ScreenTour.Walk call a local check at each state, and returns the captions and faults it
 * gathered. One test wants no faults at each size, another compares the captions of two tours, and
 * the last plants faults in a bare scene to show that TextLayout.Faults can find them. The
 * constructor sets the global rasterizer that the layouts depend on, and Dispose restores it.
 */
using Platform.Desktop;
using Platform.Rendering;
using Platform.UI;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.UserInterface;

/// <summary>
/// The text sizes on every screen, with the shipped font's real glyphs, at the size the window opens at
/// (540 by 963): at each size no caption is cut off or runs over another or under a control, and at 150%
/// the captions are drawn larger than at 100%.
/// </summary>
public sealed class TextSizeTests : IDisposable
{
    private readonly IFontRasterizer m_previousRasterizer = FontRasterizer.Current;

    public TextSizeTests() => FontRasterizer.Current = new StbFontRasterizer();

    public void Dispose() => FontRasterizer.Current = m_previousRasterizer;

    private static readonly string[] s_canvases = ["Canvas", "Pop-up Canvas"];

    /// <summary>Walks every screen at a text size; each state's captions by path, and the faults seen.</summary>
    private static (Dictionary<string, TextLayout.Caption> Captions, List<string> Faults) Tour(int textSize)
    {
        var captions = new Dictionary<string, TextLayout.Caption>(StringComparer.Ordinal);
        var faults = new List<string>();
        // The device size must match the rectangle in Check below, or captions would be judged
        // against the wrong screen edges.
        var game = new GameFixture(device: GameIdentity.Headless with { ScreenWidth = 540, ScreenHeight = 963 });
        // The options instance is reached through the running game, so this comes after the
        // fixture is built, and before the walk so that the states are checked at this size.
        PlayOptions.Instance!.TextSize = textSize;
        void Check(string state)
        {
            var seen = TextLayout.Measure(s_canvases);
            var screen = new Rect(0f, 0f, 540f, 963f);
            foreach (string fault in TextLayout.Faults(seen, TextLayout.Controls(s_canvases), screen))
            {
                faults.Add(state + ": " + fault);
            }

            foreach (var caption in seen)
            {
                // The text is part of the key, so a caption that changes its words within a state
                // gets a second entry. When state, path and text all repeat, TryAdd keeps the
                // first one.
                captions.TryAdd(state + " | " + caption.Path + " | " + caption.Text, caption);
            }
        }

        game = ScreenTour.Walk(game, Check);
        game.Dispose();
        return (captions, faults);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void No_caption_is_cut_off_or_runs_over_another_on_any_screen(int textSize)
    {
        var (captions, faults) = Tour(textSize);
        // An empty tour would have no faults either, so the count guards against passing with
        // nothing checked.
        Assert.True(captions.Count > 100, $"only {captions.Count} captions seen");
        Assert.True(faults.Count == 0, $"{faults.Count} faults at {textSize}%:\n" + string.Join('\n', faults));
    }

    [Fact]
    public void At_150_percent_every_caption_is_drawn_larger_than_at_100()
    {
        var (small, _) = Tour(100);
        var (large, _) = Tour(150);
        var notLarger = new List<string>();
        var ratios = new List<float>();
        foreach (var (key, caption) in large)
        {
            // Captions pair up by state, path and text. One whose words differ between the two
            // tours has no partner and is passed over; the count below makes sure enough pairs
            // remain.
            if (small.TryGetValue(key, out var before))
            {
                float ratio = caption.Size / before.Size;
                ratios.Add(ratio);
                // Size is the font size the caption was resolved to. From 20 to 25 is 1.25 and
                // passes; from 20 to 23 is 1.15 and is listed, although the setting itself grew by
                // 1.5.
                if (ratio < 1.2f)
                {
                    notLarger.Add($"{key}: {before.Size:0} -> {caption.Size:0}");
                }
            }
        }

        Assert.True(ratios.Count > 100, $"only {ratios.Count} captions matched");
        Assert.True(notLarger.Count == 0, $"{notLarger.Count} of {ratios.Count} captions are not 1.2 times as large:\n" + string.Join('\n', notLarger));
    }

    [Fact]
    public void The_check_finds_a_planted_fault_of_each_kind()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 540, ScreenHeight = 963 });
        var root = SceneObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        var screen = Ui.Node("Screen", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(540f, 963f), Vector2.Zero);
        var t = screen.Transform;
        var spills = Ui.Label("Spills", t, new Vector2(0.5f, 0.8f), new Vector2(80f, 40f), Vector2.Zero, "A caption far too long for its box", 30f, Color.White);
        // With best fit and wrapping off, the text can neither shrink nor break into lines, so at
        // size 30 it has to leave its 80-wide box.
        spills.BestFit = false;
        spills.Wrap = false;
        // Both labels share an anchor and sit only 40 apart, so their letters cross while each
        // stays inside its own 200-wide box.
        Ui.Label("Left", t, new Vector2(0.5f, 0.6f), new Vector2(200f, 50f), new Vector2(-20f, 0f), "OVER", 40f, Color.White);
        Ui.Label("Right", t, new Vector2(0.5f, 0.6f), new Vector2(200f, 50f), new Vector2(20f, 0f), "LAPS", 40f, Color.White);
        var button = Ui.Node("Button", t, new Vector2(0.5f, 0.4f), new Vector2(200f, 80f), Vector2.Zero);
        Ui.Button(button, Color.White, null);
        // The label is a sibling of the button, not its child. Faults skips a control's own
        // captions, so a child label would not be reported.
        Ui.Label("Under", t, new Vector2(0.5f, 0.4f), new Vector2(300f, 50f), Vector2.Zero, "UNDER A BUTTON", 40f, Color.White);
        Ui.Label("Off", t, new Vector2(0f, 0.2f), new Vector2(200f, 50f), new Vector2(-60f, 0f), "OFF SCREEN", 40f, Color.White);
        host.Step();

        var faults = TextLayout.Faults(TextLayout.Measure("Canvas"), TextLayout.Controls("Canvas"), new Rect(0f, 0f, 540f, 963f));

        // Each planted label may cause more than one fault; it is enough that one line has both
        // the name and the wording. The match is case-sensitive, so "Under" has to come from the
        // path and not from "runs under".
        Assert.Contains(faults, f => f.Contains("Spills", StringComparison.Ordinal) && f.Contains("runs out of its box", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Left", StringComparison.Ordinal) && f.Contains("Right", StringComparison.Ordinal) && f.Contains("overlap", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Under", StringComparison.Ordinal) && f.Contains("runs under", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Off", StringComparison.Ordinal) && f.Contains("runs off the screen", StringComparison.Ordinal));
    }
}
