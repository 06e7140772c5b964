using System.Globalization;
using TBCore;
using TBGameplay;

/// <summary>
/// The number a player reads for an opponent: its place in the designers' list counted from 1, going on
/// counting through every later pass of the list (the second pass's first opponent follows the last one).
/// </summary>
public static class OpponentNumber
{
    /// <summary>The length of the designers' list when a screen is not told it.</summary>
    public const int DEFAULT_PER_LOOP = 15;

    /// <summary>
    /// The opponent of a level (0-based) in a loop; a level past the list counts as its last opponent, as the match
    /// spawns it. Counted in 64 bits: the saved loop may be as high as a 32-bit integer goes.
    /// </summary>
    public static long Of(int level, int loop, int perLoop)
    {
        perLoop = Math.Max(1, perLoop);
        return Math.Clamp(level, 0, perLoop - 1) + ((long)loop * perLoop) + 1;
    }

    /// <summary>The opponent of the saved level and loop: the one the match has spawned or is about to.</summary>
    public static long Current(int perLoop) => Of(GameProgressManager.Level, Loop(), perLoop);

    /// <summary>
    /// The passes through the list completed, as saved. Never below 0: the opponents' health and regeneration grow
    /// with it, and a tampered save's negative pass would make them negative (said once, read as 0).
    /// </summary>
    public static int Loop() => Tobrin.ReadInt(BucketGameplay.PLAYER_LOOP, 0, 0, int.MaxValue);

    public static string Caption(long number) => "Level " + number.ToString(CultureInfo.InvariantCulture);
}
