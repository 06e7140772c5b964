/*
 * Translates an SDL scancode into a Key by offset arithmetic for the letter, digit and function
 * key runs, and by a switch for the rest.
 */
using SDL;

namespace Platform.Desktop;

/// <summary>SDL's physical key codes in the engine's words.</summary>
internal static class SdlKeyMap
{
    public static Key From(SDL_Scancode code)
    {
        // The offset is carried over unchanged, so Key must list A to Z consecutively:
        // SDL_SCANCODE_C is 2 past A and gives Key.A + 2.
        if (code >= SDL_Scancode.SDL_SCANCODE_A && code <= SDL_Scancode.SDL_SCANCODE_Z)
        {
            return Key.A + (code - SDL_Scancode.SDL_SCANCODE_A);
        }

        // SDL orders the digit row 1..9 then 0.
        if (code >= SDL_Scancode.SDL_SCANCODE_1 && code <= SDL_Scancode.SDL_SCANCODE_9)
        {
            return Key.Alpha1 + (code - SDL_Scancode.SDL_SCANCODE_1);
        }

        // F1 to F12 must likewise be consecutive in Key; F5 gives Key.F1 + 4. Higher function keys
        // fall through to None.
        if (code >= SDL_Scancode.SDL_SCANCODE_F1 && code <= SDL_Scancode.SDL_SCANCODE_F12)
        {
            return Key.F1 + (code - SDL_Scancode.SDL_SCANCODE_F1);
        }

        // Zero is matched singly because it lies outside the 1 to 9 range above. Both Enter keys
        // merge into Return, so callers cannot tell them apart, and unlisted codes become None.
        return code switch
        {
            SDL_Scancode.SDL_SCANCODE_0 => Key.Alpha0,
            SDL_Scancode.SDL_SCANCODE_SPACE => Key.Space,
            SDL_Scancode.SDL_SCANCODE_ESCAPE => Key.Escape,
            SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER => Key.Return,
            SDL_Scancode.SDL_SCANCODE_BACKSPACE => Key.Backspace,
            SDL_Scancode.SDL_SCANCODE_TAB => Key.Tab,
            SDL_Scancode.SDL_SCANCODE_LSHIFT => Key.LeftShift,
            SDL_Scancode.SDL_SCANCODE_RSHIFT => Key.RightShift,
            SDL_Scancode.SDL_SCANCODE_LCTRL => Key.LeftControl,
            SDL_Scancode.SDL_SCANCODE_RCTRL => Key.RightControl,
            SDL_Scancode.SDL_SCANCODE_LALT => Key.LeftAlt,
            SDL_Scancode.SDL_SCANCODE_RALT => Key.RightAlt,
            SDL_Scancode.SDL_SCANCODE_UP => Key.UpArrow,
            SDL_Scancode.SDL_SCANCODE_DOWN => Key.DownArrow,
            SDL_Scancode.SDL_SCANCODE_LEFT => Key.LeftArrow,
            SDL_Scancode.SDL_SCANCODE_RIGHT => Key.RightArrow,
            _ => Key.None,
        };
    }
}
