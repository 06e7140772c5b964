/// <summary>A page shown when a game is lost; its button returns to the title page.</summary>
public sealed class GameOverScreen : UI.Screen
{
    public void ResetGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
}
