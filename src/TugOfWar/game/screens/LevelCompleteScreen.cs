/// <summary>A page shown after a level; its button returns to the title page.</summary>
public sealed class LevelCompleteScreen : UI.Screen
{
    public void ResetGame() => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
}
