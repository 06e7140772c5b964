/// <summary>Registers every scene and template the game ships; hosts call it once before loading a scene.</summary>
public static class GameContent
{
    /// <summary>The scene the game starts in.</summary>
    public const string START_SCENE = PlaceholderScene.NAME;

    private static readonly string[] s_sceneNames = [PlaceholderScene.NAME, EmptyScene.NAME, MotionDemoScene.NAME];

    /// <summary>Every registered scene, for the command line's error messages.</summary>
    public static IReadOnlyList<string> SceneNames => s_sceneNames;

    public static void RegisterAll()
    {
        SceneManager.Register(PlaceholderScene.NAME, PlaceholderScene.Build);
        SceneManager.Register(EmptyScene.NAME, EmptyScene.Build);
        MotionDemoScene.Register();
    }
}
