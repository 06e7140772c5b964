using Platform.Diagnostics;
using SDL;
using static SDL.SDL3;

namespace Platform.Desktop;

/// <summary>Gives a window the program's icon from a PNG file.</summary>
internal static unsafe class WindowIcon
{
    /// <summary>False, with an error logged naming the file, when the picture cannot be read or set.</summary>
    public static bool Apply(SDL_Window* window, string path)
    {
        SDL_Surface* surface = SDL_LoadPNG(path);
        if (surface is null)
        {
            Log.Error($"No window icon: '{path}' cannot be read ({SDL_GetError()})");
            return false;
        }

        try
        {
            if (!SDL_SetWindowIcon(window, surface))
            {
                // Some window systems have no icons (Wayland without the icon protocol); nothing is wrong then.
                Log.Info($"The window system took no icon: {SDL_GetError()}");
                return false;
            }

            return true;
        }
        finally
        {
            SDL_DestroySurface(surface);
        }
    }
}
