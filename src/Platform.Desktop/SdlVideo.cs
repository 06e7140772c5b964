using static SDL.SDL3;

namespace Platform.Desktop;

/// <summary>What SDL's video is asked before it starts: the window's, and a failed start's message box.</summary>
internal static class SdlVideo
{
    /// <summary>
    /// On a system that may run either, X11 unless a Wayland display is named: asked to find a Wayland display
    /// on its own, libwayland prints an "error:" line of its own where there is none (no XDG_RUNTIME_DIR), on
    /// every start, although the X11 display is right there. SDL_VIDEO_DRIVER in the environment still wins.
    /// </summary>
    public static void PreferX11WithoutWaylandDisplay()
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        }
    }

    /// <summary>Whether a display is there to show anything on: on Linux and the BSDs one named in the environment.</summary>
    public static bool DisplayNamed =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
