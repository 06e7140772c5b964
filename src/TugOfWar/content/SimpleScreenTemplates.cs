/*
 * Registers four full-page screens that share one layout. Each factory calls Page to create the
 * root, the screen component and a titled panel, then fetches that component and binds its method
 * to a single PageButton. The component has to exist before the button, since the handler belongs
 * to that instance.
 */
using Platform.UI;
using TBGameplay;

/// <summary>The small pages: title, level complete, game over and level select, each a panel with its buttons.</summary>
public static class SimpleScreenTemplates
{
    public const string START = "Prefabs/Screens/StartScreen";
    public const string LEVEL_COMPLETE = "Prefabs/Screens/LevelCompleteScreen";
    public const string GAME_OVER = "Prefabs/Screens/GameOverScreenn";
    public const string LEVEL_SELECT = "Prefabs/Screens/LevelSelectScreen";

    public static void RegisterAll()
    {
        Resources.RegisterTemplate(START, () =>
        {
            var (root, panel) = Page<StartScreen>("StartScreen", UI.ScreenID.START_SCREEN, "TUG OF WAR");
            // Page has just added this component to the root, so the lookup cannot come back null.
            var screen = root.GetComponent<StartScreen>()!;
            PageButton(panel, "Play", "PLAY", Ui.Positive, screen.StartGame);
            return root;
        });
        Resources.RegisterTemplate(LEVEL_COMPLETE, () =>
        {
            var (root, panel) = Page<LevelCompleteScreen>("LevelCompleteScreen", UI.ScreenID.RESULT_SCREEN, "WELL PULLED!");
            var screen = root.GetComponent<LevelCompleteScreen>()!;
            PageButton(panel, "Continue", "CONTINUE", Ui.Positive, screen.ResetGame);
            return root;
        });
        Resources.RegisterTemplate(GAME_OVER, () =>
        {
            // Carries the same RESULT_SCREEN id as the level complete page, so the id alone does
            // not tell the two apart; the template path does.
            var (root, panel) = Page<GameOverScreen>("GameOverScreen", UI.ScreenID.RESULT_SCREEN, "GAME OVER");
            var screen = root.GetComponent<GameOverScreen>()!;
            PageButton(panel, "Again", "TRY AGAIN", Ui.Strength, screen.ResetGame);
            return root;
        });
        Resources.RegisterTemplate(LEVEL_SELECT, () =>
        {
            var (root, panel) = Page<LevelSelectScreen>("LevelSelectScreen", UI.ScreenID.NONE, "LEVELS");
            var screen = root.GetComponent<LevelSelectScreen>()!;
            PageButton(panel, "Back", "BACK", Ui.Disabled, screen.OnBackPressed);
            return root;
        });
    }

    /// <summary>
    /// Builds the common part of a page. T decides which screen component goes on the root, and the
    /// root is returned with the panel so the caller can reach both.
    /// </summary>
    private static (SceneObject Root, SceneObject Panel) Page<T>(string name, UI.ScreenID id, string title)
        where T : UI.Screen, new()
    {
        var root = SceneObject.CreateUI(name);
        root.RectTransform.Stretch();
        var screen = root.AddComponent<T>();
        screen.m_screenID = id;
        // Comes before the panel so that the panel is drawn over it.
        Ui.DimLayer(root.Transform);
        var panel = Ui.Node("Panel", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(820f, 640f), Vector2.Zero);
        Ui.Card(panel, Ui.Panel, radius: 40, edge: 14);
        Ui.Label("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(760f, 140f), new Vector2(0f, -110f), title, 96f, Ui.Ink);
        return (root, panel);
    }

    private static void PageButton(SceneObject panel, string name, string caption, Color colour, Action onClick)
    {
        // The centre is fixed at 150 above the panel's bottom edge, so the button covers 75 to
        // 225. A second button on the same panel would land on top of the first, so a page with
        // two needs a position parameter here.
        var obj = Ui.Node(name, panel.Transform, new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 150f));
        Ui.Button(obj, colour, onClick, radius: 40, edge: 14);
        Ui.Label("Caption", obj.Transform, new Vector2(0.5f, 0.5f), new Vector2(480f, 110f), new Vector2(0f, 6f), caption, 68f, Color.White, outline: true);
    }
}
