using SDL;
using static SDL.SDL3;

namespace Platform.Desktop;

/// <summary>
/// Brings the window back where the last run left it (<see cref="WindowPlacement"/>) and keeps note of where
/// it goes, so the place can be written when the game ends, even after the window itself is gone.
/// </summary>
internal sealed unsafe class WindowMemory
{
    private readonly string _folder;
    private readonly WindowPlacement? _saved;
    private ScreenRect _windowed;
    private bool _known;

    public WindowMemory(string folder)
    {
        _folder = folder;
        _saved = WindowPlacement.Load(folder);
    }

    /// <summary>The remembered size made to fit today's displays, or none (see <see cref="Recall"/>).</summary>
    public WindowPlacement? Remembered { get; private set; }

    /// <summary>
    /// Fullscreen as last asked for or reported. A window manager takes a while to grant it, and without one
    /// it never does: the place noted is the window's own meanwhile, and the wish is what is remembered.
    /// </summary>
    public bool FullscreenWanted { get; set; }

    /// <summary>Fits the remembered placement to today's displays; call once SDL's video is up.</summary>
    public void Recall()
    {
        Remembered = _saved?.OnScreen(Displays());
    }

    /// <summary>
    /// Moves a new, still hidden window to its remembered place; a size from the command line wins over the
    /// remembered size and fullscreen state, the place is kept either way.
    /// </summary>
    public void Place(SDL_Window* window, bool sizeGiven)
    {
        if (Remembered is { } placement)
        {
            ScreenRect bounds = placement.Bounds;
            SDL_SetWindowPosition(window, bounds.X, bounds.Y);
            if (placement.Fullscreen && !sizeGiven)
            {
                FullscreenWanted = true;
                SDL_SetWindowFullscreen(window, true);
            }
        }

        Track(window);
    }

    /// <summary>Notes the window's place and size while it is an ordinary window (not fullscreen, maximised or minimised).</summary>
    public void Track(SDL_Window* window)
    {
        var flags = SDL_GetWindowFlags(window);
        if (FullscreenWanted || (flags & (SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED | SDL_WindowFlags.SDL_WINDOW_MINIMIZED)) != 0)
        {
            return;
        }

        int x;
        int y;
        int width;
        int height;
        if (SDL_GetWindowPosition(window, &x, &y) && SDL_GetWindowSize(window, &width, &height) && width > 0 && height > 0)
        {
            _windowed = new ScreenRect(x, y, width, height);
            _known = true;
        }
    }

    /// <summary>Writes where the window was as the game ends.</summary>
    public void Save()
    {
        if (_known)
        {
            new WindowPlacement(_windowed, FullscreenWanted).Save(_folder);
        }
    }

    private static List<ScreenRect> Displays()
    {
        var displays = new List<ScreenRect>();
        SDL_DisplayID primary = SDL_GetPrimaryDisplay();
        int count;
        SDL_DisplayID* ids = SDL_GetDisplays(&count);
        if (ids is null)
        {
            return displays;
        }

        try
        {
            for (int i = 0; i < count; i++)
            {
                SDL_Rect bounds;
                if (SDL_GetDisplayUsableBounds(ids[i], &bounds) && bounds.w > 0 && bounds.h > 0)
                {
                    // The primary display first: a window that is off every display goes there.
                    displays.Insert(ids[i] == primary ? 0 : displays.Count, new ScreenRect(bounds.x, bounds.y, bounds.w, bounds.h));
                }
            }
        }
        finally
        {
            SDL_free(ids);
        }

        return displays;
    }
}
