/// <summary>Registers every scene, template and data asset the game ships; hosts call it once before loading a scene.</summary>
public static class GameContent
{
    /// <summary>The scene the game starts in.</summary>
    public const string START_SCENE = GameScene.NAME;

    private static readonly string[] s_sceneNames = [GameScene.NAME, PlaceholderScene.NAME, EmptyScene.NAME, MotionDemoScene.NAME, PopUpDemoScene.NAME];

    /// <summary>Every registered scene, for the command line's error messages.</summary>
    public static IReadOnlyList<string> SceneNames => s_sceneNames;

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
        SceneManager.Register(PlaceholderScene.NAME, PlaceholderScene.Build);
        SceneManager.Register(EmptyScene.NAME, EmptyScene.Build);
        SceneManager.Register(MotionDemoScene.NAME, MotionDemoScene.Build);
        SceneManager.Register(PopUpDemoScene.NAME, PopUpDemoScene.Build);
    }
}
