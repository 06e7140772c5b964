using TBCore.Utils;

/// <summary>
/// The designers' rules of the fresh start, read from "data/FreshStart.json": the opponent whose first defeat
/// unlocks it, the bonus each opponent beaten before a fresh start is worth, and the most the bonus can be.
/// </summary>
public sealed class FreshStartData
{
    public const string ASSET = "data/FreshStart.json";
    public const string PATH = "Data/FreshStart";

    /// <summary>Beating this opponent (counted from 1 across passes) unlocks the fresh start.</summary>
    public int UnlockOpponent { get; private init; } = 15;

    /// <summary>What each opponent beaten in the run given up adds to the multiplier of 1.</summary>
    public float BonusPerOpponent { get; private init; } = 0.02f;

    public float MaxBonus { get; private init; } = 3f;

    public static FreshStartData Load() => Resources.Load<FreshStartData>(PATH);

    public static void Register() => Resources.Register(PATH, static () => FromFile(DataAssetFile.Open(ASSET)));

    /// <exception cref="DataAssetException">A field is missing, mistyped or out of its range; the message names it.</exception>
    public static FreshStartData FromFile(DataAssetFile file)
    {
        int unlock = file.GetInt("unlockOpponent");
        float perOpponent = file.GetFloat("bonusPerOpponent");
        float max = file.GetFloat("maxBonus");
        if (unlock < 1)
        {
            throw new DataAssetException($"{file.File}: field \"unlockOpponent\" must be 1 or more, not {unlock}");
        }

        if (!float.IsFinite(perOpponent) || perOpponent < 0f)
        {
            throw new DataAssetException($"{file.File}: field \"bonusPerOpponent\" must be a number of 0 or more, not {perOpponent}");
        }

        if (!float.IsFinite(max) || max < 1f)
        {
            throw new DataAssetException($"{file.File}: field \"maxBonus\" must be a number of 1 or more, not {max}");
        }

        return new FreshStartData { UnlockOpponent = unlock, BonusPerOpponent = perOpponent, MaxBonus = max };
    }

    /// <summary>The multiplier a fresh start gives after beating this many opponents in the run.</summary>
    public float BonusFor(int opponentsBeaten) => Math.Min(MaxBonus, 1f + (BonusPerOpponent * Math.Max(0, opponentsBeaten)));
}
