/// <summary>The title page; its play button starts the game.</summary>
public sealed class StartScreen : UI.Screen
{
    public void StartGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, false);
}
