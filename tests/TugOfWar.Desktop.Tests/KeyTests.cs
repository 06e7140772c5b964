/*
 * Plays one session of the real game through xdotool, once with cheats and once without, and then
 * reads the coins it saved. The coin key is pressed in both runs, so only the command line
 * differs. The first Escape must leave the program running and the second must end it, and the
 * save is read after that exit.
 */
namespace TugOfWar.Desktop.Tests;

/// <summary>The keys of the real program: Escape closes a pop-up before it quits, and the coin key needs --cheats.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeyTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Click positions are fractions of this size: the gear at 0.913 and 0.052 becomes x 493 and y
    /// 50.
    /// </summary>
    private const int Width = 540;
    private const int Height = 963;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_closes_the_settings_then_quits_saving_and_the_coin_key_pays_only_with_cheats(bool cheats)
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        using var folder = new TempFolder();
        string data = folder.File("data");
        var args = new List<string> { "--frames", "100000", "--size", $"{Width}x{Height}", "--data-dir", data };
        if (cheats)
        {
            args.Add("--cheats");
        }

        using var program = DesktopProgram.Start(args);
        string window = Xdotool.Run(Wait, "search", "--sync", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "Tug of War")
            .Split('\n')[0];
        program.WaitForStderr(line => line.StartsWith("info: Window open", StringComparison.Ordinal), "open window", Wait);
        Thread.Sleep(1500);
        // The key commands name no window, so they go to whichever one has the focus.
        Xdotool.Run(Wait, "windowfocus", "--sync", window);
        Xdotool.Run(Wait, "key", "a");

        // The gear at the top right opens the settings; the first Escape only closes them.
        Xdotool.Run(Wait, "mousemove", "--window", window, ((int)(0.913f * Width)).ToString(), ((int)(0.052f * Height)).ToString());
        Xdotool.Run(Wait, "click", "1");
        Thread.Sleep(1000);
        Xdotool.Run(Wait, "key", "Escape");
        // A wrongly triggered quit needs time to finish; checked at once, the program would still
        // count as running.
        Thread.Sleep(1500);
        Assert.False(program.HasExited, "the Escape that closed the settings quit the game");
        Xdotool.Run(Wait, "key", "Escape");
        int code = program.WaitForExit(Wait);
        Assert.True(code == 0, string.Join('\n', program.Stderr));

        // A missing entry reads as 0 coins, which fails the check for the run with cheats.
        long coins = GameWindowTests.SavedData(data).GetLong("simple_bank_money", null, 0);
        if (cheats)
        {
            Assert.True(coins >= 100_000_000_000L, $"{coins} coins saved");
        }
        else
        {
            Assert.True(coins < 1_000_000L, $"{coins} coins saved");
        }
    }
}
