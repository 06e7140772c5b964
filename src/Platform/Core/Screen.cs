namespace Platform;

/// <summary>The drawable area in pixels and the part of it that is safe from notches and bars.</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;

    public static int Height => World.Current.ScreenHeight;

    /// <summary>The safe area in pixels, origin at the lower-left corner; the whole screen on the desktop.</summary>
    public static Rect SafeArea => World.Current.SafeArea ?? new Rect(0, 0, Width, Height);

    /// <summary>Raised after the screen size changed.</summary>
    public static event Action? SizeChanged
    {
        add => World.Current.ScreenSizeChanged += value;
        remove => World.Current.ScreenSizeChanged -= value;
    }
}
