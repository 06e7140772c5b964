/*
 * Checks the screen stack of UI.ScreenManager: which screens it holds, which one is active, and
 * where each sits among the children of the canvas. The constructor registers small templates
 * under "Test/" and sets the root canvas, which has to happen before screens are pushed. Tests
 * then push, replace or pop by path, and step the host where a destroyed screen must be gone.
 * Stack order and drawing order are checked apart, because a screen can be on top of the stack yet
 * drawn behind another.
 */
using Platform.Hosting;
using Platform.UI;
using UIScreen = UI.Screen;
using UIScreenManager = UI.ScreenManager;

namespace TugOfWar.Tests.UserInterface;

public sealed class ScreenStackTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Canvas m_canvas;
    private readonly UIScreenManager m_manager;

    public ScreenStackTests()
    {
        // The loop variable is new for each pass, so each factory captures its own name. Stack()
        // depends on this, because it identifies screens by the name of their object.
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            Platform.Resources.RegisterTemplate("Test/" + name, () =>
            {
                var root = SceneObject.CreateUI(name);
                root.AddComponent<UIScreen>();
                return root;
            });
        }

        // The next three entries are deliberate misfits: an object without a screen, a resource
        // that is no template, and a screen of the framework's type instead of UI.Screen.
        Platform.Resources.RegisterTemplate("Test/NoScreen", static () => SceneObject.CreateUI("NoScreen"));
        Platform.Resources.Register("Test/Data", static () => "not a template");
        Platform.Resources.RegisterTemplate("Test/Framework", static () =>
        {
            var root = SceneObject.CreateUI("Framework");
            root.AddComponent<TBUserInterface.Screen>();
            return root;
        });

        var canvasObject = SceneObject.CreateUI("Canvas");
        m_canvas = canvasObject.AddComponent<Canvas>();
        // GetCanvasRefResolution is expected to report this value, so the first test compares
        // against the same numbers.
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        m_manager = UIScreenManager.Instance!;
        m_manager.SetRootCanvas(m_canvas);
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Pushes in the order given, so the last name ends on top, and the result has the same order
    /// as the names. Push("A", "B", "C") leaves C as the current screen and returns A at index 0.
    /// </summary>
    private UIScreen[] Push(params string[] names)
    {
        var screens = new UIScreen[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            screens[i] = m_manager.PushScreen("Test/" + names[i], false);
        }

        return screens;
    }

    /// <summary>
    /// Lists the stack from the top down: pushing A and then B gives B, A.
    /// </summary>
    private string[] Stack()
    {
        var names = new List<string>();
        foreach (var screen in m_manager.GetScreenStack())
        {
            names.Add(screen.Name);
        }

        return [.. names];
    }

    [Fact]
    public void A_push_onto_an_empty_stack_shows_the_one_screen_under_the_canvas()
    {
        Assert.Null(m_manager.GetCurrentScreen());
        var a = m_manager.PushScreen("Test/A", true);
        Assert.Same(a, m_manager.GetCurrentScreen());
        Assert.Equal(1, m_manager.GetScreenStackCount());
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Same(m_canvas.Transform, a.Transform.Parent);
        Assert.Equal(new Vector2(1080f, 1920f), m_manager.GetCanvasRefResolution());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_push_hides_the_screen_below_and_behind_takes_its_drawing_place(bool pushBehind)
    {
        var (a, b) = (Push("A")[0], Push("B")[0]);
        // A is child 0 and B is child 1, so this is 1. An ordinary push puts C at 2; a push behind
        // puts C at 1 and moves B up to 2.
        int bPlace = b.Transform.GetSiblingIndex();
        var c = m_manager.PushScreen("Test/C", pushBehind);

        Assert.Equal(["C", "B", "A"], Stack());
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.True(c.SceneObject.ActiveSelf);
        Assert.Equal(pushBehind ? bPlace : bPlace + 1, c.Transform.GetSiblingIndex());
        // The comparison binds tighter than the equality, so this reads as pushBehind == (C's
        // index < B's index).
        Assert.True(pushBehind == c.Transform.GetSiblingIndex() < b.Transform.GetSiblingIndex());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replace_destroys_the_replaced_screen_and_behind_takes_its_drawing_place(bool pushBehind)
    {
        var (a, b) = (Push("A")[0], Push("B")[0]);
        int bPlace = b.Transform.GetSiblingIndex();
        var c = m_manager.ReplaceScreen("Test/C", pushBehind)!;
        // Read before the step, while B is still a child of the canvas; once B is destroyed the
        // indices above it shift down and the expected place no longer holds.
        Assert.Equal(pushBehind ? bPlace : bPlace + 1, c.Transform.GetSiblingIndex());
        m_host.Step();

        Assert.Equal(["C", "A"], Stack());
        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed);
        Assert.True(c.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Replacing_all_of_three_screens_destroys_them_all()
    {
        var old = Push("A", "B", "C");
        var d = m_manager.ReplaceAllScreens("Test/D");
        m_host.Step();
        Assert.Equal(["D"], Stack());
        Assert.All(old, screen => Assert.True(screen.IsDestroyed));
        Assert.Same(d, m_manager.GetCurrentScreen());
        // The child count shows that the old screens left the canvas as well as the stack.
        Assert.Equal(1, m_canvas.Transform.ChildCount);
    }

    [Theory]
    [InlineData(1, new[] { "D", "A" })]
    [InlineData(2, new[] { "D", "B", "A" })]
    [InlineData(3, new[] { "D", "C", "B", "A" })]
    [InlineData(7, new[] { "D", "C", "B", "A" })]
    public void Replacing_at_a_level_keeps_that_many_screens_and_hides_the_old_top(int level, string[] expected)
    {
        // The level is the number of screens kept, counted from the bottom. Level 1 keeps A and
        // destroys B and C; level 2 keeps A and B. Levels 3 and 7 both keep all three, since a
        // level above the stack's height removes nothing and D simply goes on top.
        var old = Push("A", "B", "C");
        m_manager.ReplaceScreenAtStackLevel("Test/D", level);
        m_host.Step();
        Assert.Equal(expected, Stack());
        // C was the old top and is inactive in every case, but it is destroyed only below level 3;
        // from 3 up it stays in the stack, hidden under D.
        Assert.False(old[2].SceneObject.ActiveSelf);
        Assert.Equal(level < 3, old[2].IsDestroyed);
        Assert.Equal(expected.Length, m_canvas.Transform.ChildCount);
    }

    [Fact]
    public void A_level_below_zero_is_an_error_naming_it_before_the_stack_is_touched()
    {
        Push("A", "B");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => m_manager.ReplaceScreenAtStackLevel("Test/C", -1));
        Assert.Equal("stackLevel", e.ParamName);
        Assert.Contains("-1", e.Message);
        m_host.Step();
        Assert.Equal(["B", "A"], Stack());
        // Two children means that no instance of Test/C was left on the canvas by the failed call.
        Assert.Equal(2, m_canvas.Transform.ChildCount);
    }

    [Fact]
    public void A_pop_destroys_the_top_and_shows_the_screen_below_again()
    {
        var (a, b) = (Push("A")[0], Push("B")[0]);
        m_manager.PopScreen();
        m_host.Step();
        Assert.True(b.IsDestroyed);
        Assert.True(a.SceneObject.ActiveSelf);
        Assert.Same(a, m_manager.GetCurrentScreen());

        // The last screen stays: there is nothing to return to.
        a.OnBackPressed();
        m_host.Step();
        Assert.Same(a, m_manager.GetCurrentScreen());
        Assert.True(a.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Replacing_or_popping_an_empty_stack_does_nothing()
    {
        // With nothing to replace, the replacing calls do not fall back to a push: the template is
        // not left on the canvas, and those that return a screen return null.
        Assert.Null(m_manager.ReplaceScreen("Test/A", false));
        Assert.Null(m_manager.ReplaceAllScreens("Test/A"));
        m_manager.ReplaceScreenAtStackLevel("Test/A", 0);
        m_manager.PopScreen();
        Assert.Equal(0, m_manager.GetScreenStackCount());
        Assert.Equal(0, m_canvas.Transform.ChildCount);
    }

    public static TheoryData<string, string> BadPaths => new()
    {
        { "Test/Missing", "push" }, { "Test/Missing", "replace" }, { "Test/Missing", "replace all" }, { "Test/Missing", "replace at level" },
        { "Test/NoScreen", "push" }, { "Test/NoScreen", "replace" }, { "Test/NoScreen", "replace all" }, { "Test/NoScreen", "replace at level" },
        { "Test/Data", "push" }, { "Test/Data", "replace at level" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_without_a_screen_is_an_error_naming_it_before_the_stack_is_touched(string path, string operation)
    {
        var (a, b) = (Push("A")[0], Push("B")[0]);
        // The last arm serves "replace at level". Level 0 would clear the whole stack if it
        // succeeded, so damage done before the path is checked would show.
        Action act = operation switch
        {
            "push" => () => m_manager.PushScreen(path, false),
            "replace" => () => m_manager.ReplaceScreen(path, true),
            "replace all" => () => m_manager.ReplaceAllScreens(path),
            _ => () => m_manager.ReplaceScreenAtStackLevel(path, 0),
        };

        // Accepts any exception type, since the paths fail in different ways; what they must share
        // is the path in the message.
        var e = Assert.ThrowsAny<Exception>(act);
        Assert.Contains(path, e.Message);
        // Destruction takes effect on a frame, so without this step a screen already marked for
        // removal would still look intact.
        m_host.Step();
        Assert.Equal(["B", "A"], Stack());
        Assert.True(b.SceneObject.ActiveSelf);
        Assert.False(a.IsDestroyed || b.IsDestroyed);
        Assert.Equal(2, m_canvas.Transform.ChildCount);
    }

    [Fact]
    public void The_framework_copy_of_the_stack_keeps_its_own_screens()
    {
        // Both managers draw on the same canvas but have separate singletons and separate Screen
        // types. The framework's push leaves m_manager empty, and Test/A is refused because it
        // carries a UI.Screen.
        var framework = TBUserInterface.ScreenManager.Instance!;
        framework.SetRootCanvas(m_canvas);
        var screen = framework.PushScreen("Test/Framework", false);
        Assert.Same(screen, framework.GetCurrentScreen());
        Assert.Null(m_manager.GetCurrentScreen());
        Assert.Throws<InvalidOperationException>(() => framework.PushScreen("Test/A", false));
    }
}
