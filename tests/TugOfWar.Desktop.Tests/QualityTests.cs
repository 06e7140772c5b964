/*
 * Runs the game for ten frames at each quality setting, then checks the smoothing it reports and
 * the picture it draws. The log line and the screenshot come from the same run.
 */
namespace TugOfWar.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class QualityTests
{
    [Theory]
    [InlineData("low", "no multisampling")]
    [InlineData("medium", "edges smoothed where things move")]
    [InlineData("high", "4x multisampled")]
    public void Every_quality_draws_the_match_and_says_how_it_smooths(string quality, string smoothing)
    {
        Display.SkipIfNone();
        using var folder = new TempFolder();
        string shot = folder.File("shot.png");
        var (code, stderr, _) = DesktopProgram.Run(
            ["--quality", quality, "--frames", "10", "--size", "540x963", "--screenshot", shot, "--data-dir", folder.File("data")]);

        Assert.True(code == 0, $"exit code {code}; stderr:\n{string.Join('\n', stderr)}");
        // Both fragments must stand in the same line, so another quality's description cannot
        // satisfy the check.
        Assert.Contains(stderr, line => line.Contains($"{quality} quality:", StringComparison.Ordinal) && line.Contains(smoothing, StringComparison.Ordinal));

        // The player's blue shirt, drawn over the kept backdrop (through the multisampled box where there is one).
        var image = Screenshot.Load(shot);
        // Blue must lead red by over 80 and green by over 40: (40, 90, 200) counts, a pale (180,
        // 210, 250) does not.
        float shirt = Screenshot.Share(image, 0.25f, 0.45f, 0.6f, 0.65f, (r, g, b) => b > r + 80 && b > g + 40);
        Assert.True(shirt > 0.05f, $"{shirt:P1} of the player's area is shirt blue");
    }
}
