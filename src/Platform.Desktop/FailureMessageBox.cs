using Platform.Diagnostics;
using SDL;
using static SDL.SDL3;

namespace Platform.Desktop;

/// <summary>
/// The line that says why the game could not start, in a message box of the system's: started from a menu,
/// or on Windows where the program has no console, there is no terminal for the line to reach.
/// </summary>
public static unsafe class FailureMessageBox
{
    // A box is as wide as its longest line, and a line naming a folder can be wider than the screen.
    private const int LineLength = 72;

    /// <summary>Shows the line and waits for the player to close the box; false where no box could be shown (no display).</summary>
    public static bool Show(string title, string message)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(message);
        if (!SdlVideo.DisplayNamed)
        {
            return false;
        }

        SdlVideo.PreferX11WithoutWaylandDisplay();
        if (SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_ERROR, title, Wrap(message, LineLength), null))
        {
            return true;
        }

        Log.Warning("The message box could not be shown: " + SDL_GetError());
        return false;
    }

    /// <summary>The text broken at spaces into lines of at most <paramref name="length"/> characters where it can be.</summary>
    internal static string Wrap(string text, int length)
    {
        var wrapped = new System.Text.StringBuilder(text.Length + 8);
        int lineStart = 0;
        foreach (string word in text.Split(' '))
        {
            if (wrapped.Length > lineStart && wrapped.Length - lineStart + 1 + word.Length > length)
            {
                wrapped.Append('\n');
                lineStart = wrapped.Length;
            }
            else if (wrapped.Length > lineStart)
            {
                wrapped.Append(' ');
            }

            wrapped.Append(word);
        }

        return wrapped.ToString();
    }
}
