using TBGameplay;

/// <summary>The designers' data assets by resource path.</summary>
public static class GameData
{
    public const string STRENGTH = "Data/Upgrades/Strength";
    public const string STAMINA = "Data/Upgrades/Stamina";
    public const string OFFLINE = "Data/Upgrades/Offline";

    public static void RegisterAll()
    {
        Resources.Register(STRENGTH, static () => UpgradeData.FromAsset("data/upgrades/strength.json"));
        Resources.Register(STAMINA, static () => UpgradeData.FromAsset("data/upgrades/stamina.json"));
        Resources.Register(OFFLINE, static () => UpgradeData.FromAsset("data/upgrades/offline.json"));
        OpponentData.Register();
        GameSounds.Register();
    }
}
