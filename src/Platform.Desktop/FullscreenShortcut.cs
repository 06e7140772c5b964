using SDL;

namespace Platform.Desktop;

/// <summary>The keys that switch fullscreen and back: F11, or Alt with Enter as most desktop games have it.</summary>
internal static class FullscreenShortcut
{
    public static bool Matches(SDL_Scancode code, SDL_Keymod modifiers)
    {
        if (code == SDL_Scancode.SDL_SCANCODE_F11)
        {
            return true;
        }

        bool enter = code is SDL_Scancode.SDL_SCANCODE_RETURN or SDL_Scancode.SDL_SCANCODE_KP_ENTER;
        bool alt = (modifiers & SDL_Keymod.SDL_KMOD_ALT) != 0;
        bool other = (modifiers & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_SHIFT | SDL_Keymod.SDL_KMOD_GUI)) != 0;
        return enter && alt && !other;
    }
}
