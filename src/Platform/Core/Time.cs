namespace Platform;

/// <summary>The frame clock: game time (scaled) and real time, in seconds.</summary>
public static class Time
{
    /// <summary>The longest frame the clock accepts; a longer pause counts as this much.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Game seconds per physics step.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    private static World W => World.Current;

    /// <summary>Game seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => W.InFixedStep ? W.FixedDeltaTime : W.DeltaTime;

    /// <summary>Real seconds of this frame, clamped but not scaled.</summary>
    public static float UnscaledDeltaTime => W.UnscaledDeltaTime;

    /// <summary>Multiplies game time: 1 is normal, 0.25 slow motion, 0 frozen.</summary>
    public static float TimeScale
    {
        get => W.TimeScale;
        set => W.TimeScale = value < 0f ? throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale cannot be negative") : value;
    }

    public static float FixedDeltaTime
    {
        get => W.FixedDeltaTime;
        set => W.FixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be positive");
    }

    /// <summary>Game seconds since the world started.</summary>
    public static float GameTime => (float)W.GameTime;

    /// <summary>Real seconds since the world started (clamped frames).</summary>
    public static float UnscaledTime => (float)W.RealTime;

    public static int FrameCount => W.FrameCount;
}
