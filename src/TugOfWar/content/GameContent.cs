using TBAudio.Interface;
using TBCore.Utils;
using TBGameplay;

/// <summary>Registers every scene, template and data asset the game ships; hosts call it once before loading a scene.</summary>
public static class GameContent
{
    /// <summary>The scene the game starts in.</summary>
    public const string START_SCENE = GameScene.NAME;

    public static void RegisterAll()
    {
        GameData.RegisterAll();
        Resources.RegisterTemplate(GameScreenTemplate.PATH, GameScreenTemplate.Build);
        SimpleScreenTemplates.RegisterAll();
        PopUpTemplates.RegisterAll();
        Resources.RegisterTemplate(PopUpSettingsTemplate.PATH, PopUpSettingsTemplate.Build);
        TwoPlayerTemplate.Register();
        FreshStartTemplate.Register();
        Resources.RegisterTemplate(CoinEffectTemplate.PATH, CoinEffectTemplate.Build);
        OpponentTemplate.RegisterAll();
        SceneManager.Register(GameScene.NAME, GameScene.Build);
    }

    /// <summary>
    /// Reads every designer data file the scene would read later (the upgrades, the match's sounds, the mixer
    /// and the sound list), so that one that does not read ends the start with one line naming it instead of
    /// stopping the game with a stack trace. What is read stays loaded for the scene.
    /// </summary>
    /// <exception cref="DataAssetException">A file does not read; the message names it.</exception>
    public static void ReadDesignerData()
    {
        try
        {
            Resources.Load<UpgradeData>(GameData.STRENGTH);
            Resources.Load<UpgradeData>(GameData.STAMINA);
            Resources.Load<UpgradeData>(GameData.OFFLINE);
            Resources.Load<GameSounds>(GameSounds.PATH);
            AudioInterface.CheckAssets();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException(e.Message, e);
        }
    }
}
