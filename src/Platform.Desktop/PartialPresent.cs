using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Platform.Desktop;

/// <summary>
/// Puts only some boxes of the back buffer on screen, the rest of the window keeping what it showed: Mesa's
/// GLX_MESA_copy_sub_buffer, offered on X11. On a software rasteriser a frame is then as cheap as the part of
/// it that changed, the copy to the window included. Not offered elsewhere (<see cref="TryCreate"/> answers
/// none), where frames are presented whole.
/// </summary>
internal sealed unsafe class PartialPresent
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copySubBuffer;
    private readonly nint _display;
    private readonly nuint _drawable;

    private PartialPresent(delegate* unmanaged<nint, nuint, int, int, int, int, void> copySubBuffer, nint display, nuint drawable)
    {
        _copySubBuffer = copySubBuffer;
        _display = display;
        _drawable = drawable;
    }

    /// <summary>The copy for the window whose GLX context is current, when the display offers it.</summary>
    public static PartialPresent? TryCreate(SDL_Window* window)
    {
        if (!OperatingSystem.IsLinux() || SDL_GetCurrentVideoDriver() != "x11")
        {
            return null;
        }

        var currentDisplay = (delegate* unmanaged<nint>)SDL_GL_GetProcAddress("glXGetCurrentDisplay");
        var currentDrawable = (delegate* unmanaged<nuint>)SDL_GL_GetProcAddress("glXGetCurrentDrawable");
        var queryExtensions = (delegate* unmanaged<nint, int, byte*>)SDL_GL_GetProcAddress("glXQueryExtensionsString");
        var copySubBuffer = (delegate* unmanaged<nint, nuint, int, int, int, int, void>)SDL_GL_GetProcAddress("glXCopySubBufferMESA");
        if (currentDisplay is null || currentDrawable is null || queryExtensions is null || copySubBuffer is null)
        {
            return null;
        }

        // A context made through EGL has no current GLX display.
        nint display = currentDisplay();
        nuint drawable = currentDrawable();
        if (display == 0 || drawable == 0)
        {
            return null;
        }

        int screen = (int)SDL_GetNumberProperty(SDL_GetWindowProperties(window), SDL_PROP_WINDOW_X11_SCREEN_NUMBER, 0);
        string extensions = Marshal.PtrToStringAnsi((nint)queryExtensions(display, screen)) ?? "";
        foreach (string name in extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (name == Extension)
            {
                return new PartialPresent(copySubBuffer, display, drawable);
            }
        }

        return null;
    }

    /// <summary>Copies each box (whole pixels, origin lower-left, as GL counts them) from the back buffer to the window.</summary>
    public void Present(IReadOnlyList<Platform.Rect> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var box = boxes[i];
            _copySubBuffer(_display, _drawable, (int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        }
    }
}
