namespace Platform.Audio;

/// <summary>How a spatial voice fades with its distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then min ÷ distance; no further fall beyond the maximum distance.</summary>
    Inverse,

    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}
