/*
 * Ties the resource paths of the game's data assets to the loaders that build them, and reads the
 * limits for save codes back through those paths. RegisterAll must therefore run before
 * SaveCodeLimits.
 */
using TBGameplay;

/// <summary>The designers' data assets by resource path.</summary>
public static class GameData
{
    /// <summary>
    /// Lookup keys, not file names: the JSON files are named only in RegisterAll.
    /// </summary>
    public const string STRENGTH = "Data/Upgrades/Strength";
    public const string STAMINA = "Data/Upgrades/Stamina";
    public const string OFFLINE = "Data/Upgrades/Offline";

    /// <summary>What a save code may hold by the shipped data: the opponent list's length and each upgrade's cap.</summary>
    public static SaveCode.Limits SaveCodeLimits()
    {
        // Clamping int.MaxValue yields the highest level the upgrade's data allows, so a top level
        // of 9 gives a cap of 9. Keys match by exact case.
        var caps = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            [ProjectUpgrades.STAMINA] = Resources.Load<UpgradeData>(STAMINA).ClampLevel(int.MaxValue),
            [ProjectUpgrades.STRENGTH] = Resources.Load<UpgradeData>(STRENGTH).ClampLevel(int.MaxValue),
            [ProjectUpgrades.OFFLINE_EARNINGS] = Resources.Load<UpgradeData>(OFFLINE).ClampLevel(int.MaxValue),
        };
        return new SaveCode.Limits(OpponentData.Load().Opponents.Count, caps);
    }

    public static void RegisterAll()
    {
        Resources.Register(STRENGTH, static () => UpgradeData.FromAsset("data/upgrades/strength.json"));
        Resources.Register(STAMINA, static () => UpgradeData.FromAsset("data/upgrades/stamina.json"));
        Resources.Register(OFFLINE, static () => UpgradeData.FromAsset("data/upgrades/offline.json"));
        OpponentData.Register();
        FreshStartData.Register();
        GameSounds.Register();
    }
}
