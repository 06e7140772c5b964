using System.Numerics;

namespace Platform;

/// <summary>The pointer and the keyboard as this frame saw them.</summary>
public static class Input
{
    private static InputState State => World.Current.Input;

    /// <summary>The pointer in screen pixels, origin at the lower-left corner.</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    /// <summary>The button (0 = primary) went down this frame.</summary>
    public static bool GetPointerDown(int button = 0) => State.ButtonDown(button);

    /// <summary>The button went up this frame.</summary>
    public static bool GetPointerUp(int button = 0) => State.ButtonUp(button);

    /// <summary>The button is held (or went down this frame).</summary>
    public static bool GetPointer(int button = 0) => State.ButtonHeld(button);

    public static bool GetKeyDown(Key key) => State.KeyDown(key);

    /// <summary>The key was released this frame.</summary>
    public static bool GetKeyUp(Key key) => State.KeyUp(key);

    public static bool GetKey(Key key) => State.KeyHeld(key);

    /// <summary>This frame's events in arrival order, for the UI to deliver every press.</summary>
    public static IReadOnlyList<InputEvent> FrameEvents => State.FrameEvents;

    /// <summary>Primary presses seen since the world started.</summary>
    public static long TotalPointerDowns => State.TotalPointerDowns;

    /// <summary>Primary releases seen since the world started.</summary>
    public static long TotalPointerUps => State.TotalPointerUps;
}
