/// <summary>Registers the demo scenes beside the game's own; development builds and tests call it after <see cref="GameContent.RegisterAll"/>.</summary>
public static class DemoContent
{
    public static void RegisterAll()
    {
        SceneManager.Register(PlaceholderScene.NAME, PlaceholderScene.Build);
        SceneManager.Register(EmptyScene.NAME, EmptyScene.Build);
        SceneManager.Register(MotionDemoScene.NAME, MotionDemoScene.Build);
        SceneManager.Register(PopUpDemoScene.NAME, PopUpDemoScene.Build);
    }
}
