using TBCore;
using TBGameplay;

/// <summary>
/// The fresh start: once opponent 15 (the designers' choice) has been beaten, the player may give up coins,
/// upgrades and the opponents reached for a bonus that stays for good, multiplying every pull's strength and
/// every coin reward of play. The bonus grows with the opponents beaten in the run given up and never shrinks.
/// A game that never takes one has a bonus of exactly 1 and plays as it always has.
/// </summary>
public static class FreshStart
{
    private static bool s_opponentDown;

    static FreshStart() => StaticResets.Register(static () => s_opponentDown = false);

    public static FreshStartData Data => FreshStartData.Load();

    /// <summary>The lasting multiplier; a saved value out of its range reads as the nearest one it can be, one not a number as 1.</summary>
    public static float Bonus
    {
        get
        {
            float bonus = Tobrin.ReadFloat(BucketGameplay.FRESH_START_BONUS, 1f);
            return float.IsNaN(bonus) ? 1f : Math.Clamp(bonus, 1f, Data.MaxBonus);
        }
    }

    public static int Count => Math.Max(0, Tobrin.ReadInt(BucketGameplay.FRESH_START_COUNT, 0));

    /// <summary>The card has been offered once by itself.</summary>
    public static bool Offered => Tobrin.ReadInt(BucketGameplay.FRESH_START_OFFERED, 0) != 0;

    /// <summary>Told by the match controller: the opponent on the rope is down and the next not yet spawned, so it counts as beaten.</summary>
    public static bool OpponentDown
    {
        get => s_opponentDown;
        internal set => s_opponentDown = value;
    }

    /// <summary>Opponents beaten in this run, across passes of the list.</summary>
    public static int OpponentsBeaten
    {
        get
        {
            int perLoop = OpponentData.Load().Opponents.Count;
            return Saturating.ToInt(OpponentNumber.Current(perLoop) - 1 + (s_opponentDown ? 1 : 0));
        }
    }

    /// <summary>The bonus a fresh start now would give: what the run is worth, or the bonus already held if that is more.</summary>
    public static float BonusOnOffer => Math.Max(Bonus, Data.BonusFor(OpponentsBeaten));

    /// <summary>Far enough for a fresh start, and it would raise the bonus.</summary>
    public static bool CanTake => OpponentsBeaten >= Data.UnlockOpponent && Data.BonusFor(OpponentsBeaten) > Bonus;

    /// <summary>Coins of a reward with the bonus: to the nearest coin, never more than a 64-bit amount holds; the amount itself without one.</summary>
    public static long Coins(long amount)
    {
        float bonus = Bonus;
        if (bonus <= 1f)
        {
            return amount;
        }

        double coins = Math.Round(amount * (double)bonus, MidpointRounding.AwayFromZero);
        return coins >= long.MaxValue ? long.MaxValue : coins <= long.MinValue ? long.MinValue : (long)coins;
    }

    public static int Coins(int amount) => Saturating.ToInt(Coins((long)amount));

    public static void MarkOffered() => Tobrin.SetInt(BucketGameplay.FRESH_START_OFFERED, 1);

    /// <summary>
    /// Takes the fresh start if it can be taken: coins to 0, every upgrade to its first level, back to the first
    /// opponent of the first pass, the bonus raised; the player's level stays. Saved at once. False when it cannot.
    /// </summary>
    public static bool Take()
    {
        if (!CanTake)
        {
            return false;
        }

        float bonus = BonusOnOffer;
        var upgrades = UpgradeManager.Instance!;
        upgrades.ResetLevel(ProjectUpgrades.STAMINA, 0);
        upgrades.ResetLevel(ProjectUpgrades.STRENGTH, 0);
        upgrades.ResetLevel(ProjectUpgrades.OFFLINE_EARNINGS, 0);
        GameProgressManager.Instance!.SetLevel(0);
        Tobrin.SetInt(BucketGameplay.PLAYER_LOOP, 0);
        Tobrin.SetFloat(BucketGameplay.FRESH_START_BONUS, bonus);
        Tobrin.SetInt(BucketGameplay.FRESH_START_COUNT, Saturating.Add(Count, 1));
        MarkOffered();
        s_opponentDown = false;
        GameplayEvents.SendRestartGameEvent();
        // The balance last: the upgrade buttons redraw on it, with their levels already back at the start.
        SimpleBank.Instance!.OverrideMoney(0);
        Tobrin.Save();
        return true;
    }
}
