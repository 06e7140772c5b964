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
        Resources.RegisterTemplate(CoinEffectTemplate.PATH, CoinEffectTemplate.Build);
        OpponentTemplate.RegisterAll();
        SceneManager.Register(GameScene.NAME, GameScene.Build);
    }
}
