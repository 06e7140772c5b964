/*
 * Checks that screen ids lead to usable templates. GetScreenName turns an id into a path, and the
 * screen manager looks up the template registered there and answers its screen component. The
 * constructor has to register the game's content first, or there would be nothing to find. The
 * last two tests cover an id without a template and a template without a screen.
 */
using Platform.Hosting;
using static GameScreenManager;

namespace TugOfWar.Tests.UserInterface;

public sealed class GameScreenPathTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public GameScreenPathTests()
    {
        GameContent.RegisterAll();
    }

    public void Dispose() => m_host.Dispose();

    [Theory]
    [InlineData(ScreenID.START_SCREEN, "Prefabs/Screens/StartScreen", typeof(StartScreen))]
    [InlineData(ScreenID.GAMEPLAY_SCREEN, "Prefabs/Screens/GameScreen", typeof(GameScreen))]
    [InlineData(ScreenID.LEVEL_COMPLETE, "Prefabs/Screens/LevelCompleteScreen", typeof(LevelCompleteScreen))]
    [InlineData(ScreenID.GAME_OVER, "Prefabs/Screens/GameOverScreenn", typeof(GameOverScreen))]
    [InlineData(ScreenID.LEVEL_SELECT, "Prefabs/Screens/LevelSelectScreen", typeof(LevelSelectScreen))]
    public void Every_screen_has_its_path_and_a_template_with_its_screen_there(ScreenID id, string path, Type screen)
    {
        Assert.Equal(path, GetScreenName(id));
        // IsType wants the exact class, so a template that carries a subclass or another screen
        // fails.
        Assert.IsType(screen, UI.ScreenManager.Instance!.GetScreenModel(path));
    }

    [Fact]
    public void None_names_no_template()
    {
        Assert.Equal("NONE", GetScreenName(ScreenID.NONE));
        // The kind of exception is left open; what counts is that the message quotes the name that
        // was asked for.
        var e = Assert.ThrowsAny<Exception>(() => UI.ScreenManager.Instance!.GetScreenModel(GetScreenName(ScreenID.NONE)));
        Assert.Contains("\"NONE\"", e.Message);
    }

    [Fact]
    public void A_template_without_a_screen_has_no_model_and_pushing_it_fails_naming_the_path_before_the_stack_changes()
    {
        const string path = "Tests/Screens/NotAScreen";
        Platform.Resources.RegisterTemplate(path, static () => SceneObject.CreateUI("Plain"));
        var screens = UI.ScreenManager.Instance!;

        // A template that exists but holds no screen answers null, unlike an unknown path, which
        // throws.
        Assert.Null(screens.GetScreenModel(path));
        // Counted before the failing push, so the last line can show that no half-made entry was
        // left on the stack.
        int before = screens.GetScreenStackCount();
        var e = Assert.Throws<InvalidOperationException>(() => screens.PushScreen(path, pushBehind: false));
        Assert.Contains("\"" + path + "\"", e.Message);
        Assert.Equal(before, screens.GetScreenStackCount());
    }
}
