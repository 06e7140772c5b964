/*
 * Takes a snapshot of progress from the bank, the managers and the stored values, as a record
 * struct, so that snapshots from before and after a restart compare by value.
 */
using TBCore;
using TBGameplay;

namespace TugOfWar.Tests.Soak;

/// <summary>What a player would be upset to lose, read from the running game.</summary>
internal readonly record struct Progress(long Coins, int Level, int Loop, int PlayerLevel, float Xp, int Strength, int Stamina, int Offline)
{
    /// <summary>
    /// Needs a running game, since the bank and the upgrade manager are reached through their
    /// instances.
    /// </summary>
    public static Progress Read()
    {
        var upgrades = UpgradeManager.Instance!;
        return new Progress(
            SimpleBank.Instance!.Money,
            GameProgressManager.Level,
            Tobrin.GetInt(BucketGameplay.PLAYER_LOOP, 0),
            Tobrin.GetInt(BucketGameplay.PLAYER_LEVEL, 0),
            Tobrin.GetFloat(BucketGameplay.PLAYER_XP, 0f),
            upgrades.GetLevel(ProjectUpgrades.STRENGTH),
            upgrades.GetLevel(ProjectUpgrades.STAMINA),
            upgrades.GetLevel(ProjectUpgrades.OFFLINE_EARNINGS));
    }
}
