namespace TugOfWar.Desktop.Tests;

/// <summary>
/// The game's own log file in a run's data folder. Standard error also carries what system libraries print
/// (libwayland's "error: XDG_RUNTIME_DIR ..." on some machines), so a test that judges the game's messages
/// reads them here.
/// </summary>
internal static class GameLog
{
    public static string[] Lines(string dataFolder) => File.ReadAllLines(Path.Combine(dataFolder, "biscuit_log.txt"));

    /// <summary>The error lines the game logged, with their time; none when it logged none.</summary>
    public static List<string> Errors(string dataFolder) =>
        [.. Array.FindAll(Lines(dataFolder), line => line.Contains(" Error: ", StringComparison.Ordinal))];
}
