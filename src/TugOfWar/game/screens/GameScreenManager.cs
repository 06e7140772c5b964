/// <summary>The game's screens by identifier and their resource paths, forwarding to the screen stack.</summary>
public static class GameScreenManager
{
    public enum ScreenID
    {
        NONE = 0,
        START_SCREEN = 1,
        GAMEPLAY_SCREEN = 2,
        LEVEL_COMPLETE = 3,
        GAME_OVER = 4,
        LEVEL_SELECT = 5,
    }

    /// <summary>Template paths, indexed by <see cref="ScreenID"/>. The game-over path is spelt so on purpose.</summary>
    public static readonly string[] ScreenNames =
    [
        "NONE",
        "Prefabs/Screens/StartScreen",
        "Prefabs/Screens/GameScreen",
        "Prefabs/Screens/LevelCompleteScreen",
        "Prefabs/Screens/GameOverScreenn",
        "Prefabs/Screens/LevelSelectScreen",
    ];

    public static string GetScreenName(ScreenID screen) => ScreenNames[(int)screen];

    public static UI.Screen PushScreen(ScreenID screen, bool pushBehind) => UI.ScreenManager.Instance!.PushScreen(GetScreenName(screen), pushBehind);

    public static UI.Screen? ReplaceScreen(ScreenID screen, bool pushBehind) => UI.ScreenManager.Instance!.ReplaceScreen(GetScreenName(screen), pushBehind);

    public static void PopScreen() => UI.ScreenManager.Instance!.PopScreen();
}
