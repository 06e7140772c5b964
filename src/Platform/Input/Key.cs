namespace Platform;

/// <summary>Keys the engine reports: the keyboard's, and a gamepad's buttons (named by their place, as pads differ in their labels).</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space,
    Escape,
    Return,
    Backspace,
    Tab,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    // The face buttons by where they sit (south is A on most pads, east is B), then the two in the middle.
    GamepadSouth,
    GamepadEast,
    GamepadWest,
    GamepadNorth,
    GamepadBack,
    GamepadStart,
    Count,
}
