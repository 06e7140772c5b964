using System.Numerics;

namespace Platform;

/// <summary>What an input event reports.</summary>
public enum InputEventKind : byte
{
    PointerDown,
    PointerUp,
    PointerMove,
    KeyDown,
    KeyUp,
}

/// <summary>
/// One event of the input queue. Pointer positions are in screen pixels with the origin at the lower-left
/// corner; button 0 is the primary pointer (the left mouse button, or the first touch). A gamepad's button
/// also says which pad it came from: <see cref="Pad"/> 0 is the first pad plugged in, 1 the second, and so on
/// (keyboard keys leave it 0).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, int Button = 0, Key Key = Key.None, int Pad = 0)
{
    public static InputEvent Down(Vector2 position, int button = 0) => new(InputEventKind.PointerDown, position, button);
    public static InputEvent Up(Vector2 position, int button = 0) => new(InputEventKind.PointerUp, position, button);
    public static InputEvent Move(Vector2 position) => new(InputEventKind.PointerMove, position);
    public static InputEvent KeyPressed(Key key, int pad = 0) => new(InputEventKind.KeyDown, default, 0, key, pad);
    public static InputEvent KeyReleased(Key key, int pad = 0) => new(InputEventKind.KeyUp, default, 0, key, pad);
}
