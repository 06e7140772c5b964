using Platform.Diagnostics;
using SDL;

namespace Platform.Desktop;

/// <summary>
/// A test hook: holds the main thread for a while before one frame, as a frame that builds something heavy
/// would, so a test can check what a long frame does to the sound. The program adds it only in a debug build
/// and when a test asks through its environment; a release build, the players', never reads the switch.
/// </summary>
public sealed class FrameStall : IDesktopService
{
    private readonly int _frame;
    private readonly uint _milliseconds;
    private int _frames;

    public FrameStall(int frame, int milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        _frame = frame;
        _milliseconds = (uint)milliseconds;
    }

    /// <summary>Reads "FRAME:MILLISECONDS" (the frame counted from 0); none for anything else.</summary>
    public static FrameStall? Parse(string? text)
    {
        if (text is null)
        {
            return null;
        }

        string[] parts = text.Split(':');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frame)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int milliseconds))
        {
            return new FrameStall(frame, milliseconds);
        }

        Log.Warning($"Test hook: the frame stall '{text}' is not FRAME:MILLISECONDS; no frame is held.");
        return null;
    }

    public void BeforeFrame(float realDeltaTime)
    {
        if (_frames++ == _frame)
        {
            Log.Info($"Test hook: frame {_frame} held for {_milliseconds} ms");
            SDL3.SDL_Delay(_milliseconds);
        }
    }
}
