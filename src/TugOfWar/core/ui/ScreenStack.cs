using System.Diagnostics.CodeAnalysis;
using Platform.UI;
using TBCore.Utils;

namespace TBCore.UI;

/// <summary>
/// The stack of full-screen pages under a root canvas, shared by the game's screen manager and the framework's
/// copy of it. The top is the current screen; covered screens stay on the stack, hidden; screens that leave
/// the stack are destroyed at the end of the swap. Asking to pop the last screen, or to replace on an empty
/// stack, does nothing.
/// </summary>
public abstract class ScreenStack<[DynamicallyAccessedMembers(MonoSingleton.CONSTRUCTORS)] TManager, TScreen> : MonoSingleton<TManager>
    where TManager : ScreenStack<TManager, TScreen>
    where TScreen : Behaviour
{
    private protected Canvas? m_canvas;
    private protected CanvasScaler? m_canvasScaler;
    private protected readonly Stack<TScreen> m_screenStack = new();
    private protected readonly List<TScreen> m_screensToDestory = [];

    public override void Init()
    {
    }

    public void SetRootCanvas(Canvas canvas)
    {
        m_canvas = canvas;
        m_canvasScaler = canvas.GetComponent<CanvasScaler>();
    }

    public Canvas? GetCanvas() => m_canvas;

    public Vector2 GetCanvasRefResolution() => m_canvasScaler?.ReferenceResolution ?? Vector2.Zero;

    public Vector2 GetCanvasResolution() => m_canvas is null ? Vector2.Zero : m_canvas.SceneObject.RectTransform.Rect.Size;

    public Stack<TScreen> GetScreenStack() => m_screenStack;

    public int GetScreenStackCount() => m_screenStack.Count;

    public TScreen? GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack.Peek() : null;

    /// <summary>
    /// The screen component of the template at a resource path, or null when the template has none; an error
    /// naming the path when the resource is not a template.
    /// </summary>
    public TScreen? GetScreenModel(string path)
    {
        var template = Resources.Load(path) as Template
            ?? throw new InvalidOperationException($"The resource at \"{path}\" is not a screen template");
        return template.Prototype.GetComponent<TScreen>();
    }

    public TScreen PushScreen(string screenName, bool pushBehind) => PushScreen(RequireScreenModel(screenName), pushBehind);

    public TScreen PushScreen(TScreen screen, bool pushBehind)
    {
        var copy = CreateCopy(screen);
        var previous = GetCurrentScreen();
        m_screenStack.Push(copy);
        if (pushBehind && previous is not null)
        {
            copy.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
        }

        DoScreenSwap(previous, copy);
        return copy;
    }

    public TScreen? ReplaceScreen(string screenName, bool pushBehind) => ReplaceScreen(RequireScreenModel(screenName), pushBehind);

    public TScreen? ReplaceScreen(TScreen screen, bool pushBehind)
    {
        if (m_screenStack.Count == 0)
        {
            return null;
        }

        var copy = CreateCopy(screen);
        var previous = m_screenStack.Pop();
        if (pushBehind)
        {
            copy.Transform.SetSiblingIndex(previous.Transform.GetSiblingIndex());
        }

        m_screensToDestory.Add(previous);
        m_screenStack.Push(copy);
        DoScreenSwap(previous, copy);
        return copy;
    }

    public TScreen? ReplaceAllScreens(string screenName) => ReplaceAllScreens(RequireScreenModel(screenName));

    public TScreen? ReplaceAllScreens(TScreen screen) => ReplaceScreenAtStackLevel(screen, 0);

    public void ReplaceScreenAtStackLevel(string screenName, int stackLevel) => ReplaceScreenAtStackLevel(RequireScreenModel(screenName), stackLevel);

    public TScreen? ReplaceScreenAtStackLevel(TScreen screen, int stackLevel)
    {
        // A level below 0 would pop the stack dry and then fail halfway through.
        ArgumentOutOfRangeException.ThrowIfNegative(stackLevel);
        if (m_screenStack.Count == 0)
        {
            return null;
        }

        var copy = CreateCopy(screen);
        var previous = m_screenStack.Peek();
        while (m_screenStack.Count > stackLevel)
        {
            m_screensToDestory.Add(m_screenStack.Pop());
        }

        m_screenStack.Push(copy);
        DoScreenSwap(previous, copy);
        return copy;
    }

    /// <summary>Returns to the screen below, which is shown again.</summary>
    public void PopScreen()
    {
        if (m_screenStack.Count < 2)
        {
            return;
        }

        var previous = m_screenStack.Pop();
        var next = m_screenStack.Peek();
        m_screensToDestory.Add(previous);
        DoScreenSwap(previous, next);
        next.SceneObject.SetActive(true);
    }

    /// <summary>Hides the screen that was on top and destroys every screen that left the stack.</summary>
    public void DoScreenSwap(TScreen? prevScreen, TScreen? newScreen)
    {
        prevScreen?.SceneObject.SetActive(false);
        foreach (var screen in m_screensToDestory)
        {
            Destroy(screen.SceneObject);
        }

        m_screensToDestory.Clear();
    }

    // A path whose template has no screen fails here, before the stack is touched.
    private TScreen RequireScreenModel(string path) =>
        GetScreenModel(path) ?? throw new InvalidOperationException($"The template at \"{path}\" has no {typeof(TScreen).Name} component");

    // The copy keeps the template's layout relative to its parent, not its world position.
    private TScreen CreateCopy(TScreen screen)
    {
        var canvas = m_canvas ?? throw new InvalidOperationException($"{typeof(TManager).Name} has no root canvas yet");
        return Instantiate(screen, canvas.Transform, worldPositionStays: false);
    }
}
