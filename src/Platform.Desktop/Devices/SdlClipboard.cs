using SDL;
using static SDL.SDL3;

namespace Platform.Desktop.Devices;

/// <summary>
/// The system's clipboard through SDL, shared with the player's other programs. A text is measured on SDL's
/// side before it becomes a string, so a huge one put there by another program is refused without being copied.
/// </summary>
public sealed unsafe class SdlClipboard : IClipboard
{
    public string? GetText(int maxLength, out bool tooLong)
    {
        tooLong = false;
        byte* text = Unsafe_SDL_GetClipboardText();
        if (text is null)
        {
            return null;
        }

        try
        {
            // UTF-8: never fewer bytes than characters, and at most four per character.
            long limit = (long)maxLength * 4;
            long length = 0;
            while (length <= limit && text[length] != 0)
            {
                length++;
            }

            if (length > limit)
            {
                tooLong = true;
                return null;
            }

            string value = System.Text.Encoding.UTF8.GetString(text, (int)length);
            if (value.Length > maxLength)
            {
                tooLong = true;
                return null;
            }

            return value.Length == 0 ? null : value;
        }
        finally
        {
            SDL_free(text);
        }
    }

    public bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return SDL_SetClipboardText(text);
    }
}
