namespace Platform;

/// <summary>Things a routine can yield to wait. The wait objects are shared: the engine reads them at the yield.</summary>
public static class Wait
{
    private static readonly WaitForSeconds Shared = new();

    /// <summary>Resume after this many seconds of game time (scaled by the time scale); 0 or less means the next frame.</summary>
    public static WaitForSeconds Seconds(float seconds)
    {
        Shared.Duration = seconds;
        return Shared;
    }

    /// <summary>Resume after this many seconds of real time, whatever the time scale.</summary>
    public static WaitForSecondsRealtime SecondsRealtime(float seconds) => new(seconds);
}

/// <summary>A wait of some seconds of game time; see <see cref="Wait.Seconds"/>.</summary>
public sealed class WaitForSeconds
{
    internal WaitForSeconds()
    {
    }

    public float Duration { get; internal set; }
}

/// <summary>A wait of some seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float duration)
{
    public float Duration { get; } = duration;
}
