using Platform.Diagnostics;
using SDL;

namespace Platform.Desktop;

/// <summary>
/// A test hook: holds the main thread for a while before one frame, as a frame that builds something heavy
/// would, so a test can check what a long frame does to the sound; or at the end of the run, after the
/// last frame and the screenshot, so a test can look at what the window shows then. The program adds it
/// only in a debug build and when a test asks through its environment; a release build, the players',
/// never reads the switch.
/// </summary>
public sealed class FrameStall : IDesktopService
{
    // The frame number that stands for the end of the run.
    private const int AtEnd = -1;

    private readonly int _frame;
    private readonly uint _milliseconds;
    private int _frames;

    /// <param name="frame">The frame to hold before, counted from 0; -1 holds at the end of the run instead.</param>
    public FrameStall(int frame, int milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frame, AtEnd);
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        _frame = frame;
        _milliseconds = (uint)milliseconds;
    }

    /// <summary>Reads "FRAME:MILLISECONDS" (the frame counted from 0) or "end:MILLISECONDS"; none for anything else.</summary>
    public static FrameStall? Parse(string? text)
    {
        if (text is null)
        {
            return null;
        }

        string[] parts = text.Split(':');
        int frame = AtEnd;
        if (parts.Length == 2
            && (parts[0] == "end" || int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out frame))
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int milliseconds))
        {
            return new FrameStall(frame, milliseconds);
        }

        Log.Warning($"Test hook: the frame stall '{text}' is not FRAME:MILLISECONDS or end:MILLISECONDS; no frame is held.");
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

    public void Stop()
    {
        if (_frame == AtEnd)
        {
            Log.Info($"Test hook: the end of the run held for {_milliseconds} ms");
            SDL3.SDL_Delay(_milliseconds);
        }
    }
}
