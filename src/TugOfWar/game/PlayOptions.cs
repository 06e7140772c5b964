using System.Globalization;
using Platform.Diagnostics;
using TBCore;
using TBCore.Utils;

/// <summary>
/// The player's play options, read once from the save data and written back on every change: holding the tap
/// area pulls five times a second, reduced motion (no camera shake, fewer particles, no pulsing), and the
/// size of every text. Off, off and 100% unless the player chose otherwise, so a player who never opens them
/// plays the game as it always was.
/// </summary>
public sealed class PlayOptions : MonoSingleton<PlayOptions>
{
    /// <summary>The text sizes offered, in percent.</summary>
    public static readonly int[] TEXT_SIZES = [100, 125, 150];

    private bool m_holdToPull;
    private bool m_reducedMotion;
    private int m_textSize = 100;

    public override void Init()
    {
        // A scene without the core services (a demo) has no saved options: the defaults hold.
        if (Umbrella.Instance.Core is null)
        {
            return;
        }

        m_holdToPull = Tobrin.ReadInt(BucketPlayOptions.HOLD_TO_PULL, 0) == 1;
        m_reducedMotion = Tobrin.ReadInt(BucketPlayOptions.REDUCED_MOTION, 0) == 1;
        Umbrella.Instance.Haptics?.SetShakesPicture(!m_reducedMotion);
        int stored = Tobrin.ReadInt(BucketPlayOptions.TEXT_SIZE, 100);
        m_textSize = NearestTextSize(stored);
        if (m_textSize != stored)
        {
            Log.Warning($"The saved text size {stored.ToString(CultureInfo.InvariantCulture)}% is not one of 100, 125, 150; it is read as {m_textSize.ToString(CultureInfo.InvariantCulture)}%.");
        }
    }

    /// <summary>Whether reduced motion is on; off when the options are not up (a scene without them).</summary>
    public static bool IsReducedMotion => Instance is { } options && options.m_reducedMotion;

    public bool HoldToPull
    {
        get => m_holdToPull;
        set
        {
            m_holdToPull = value;
            Tobrin.SetBool(BucketPlayOptions.HOLD_TO_PULL, value);
        }
    }

    public bool ReducedMotion
    {
        get => m_reducedMotion;
        set
        {
            m_reducedMotion = value;
            Tobrin.SetBool(BucketPlayOptions.REDUCED_MOTION, value);
            Umbrella.Instance.Haptics?.SetShakesPicture(!value);
        }
    }

    /// <summary>The text size in percent, one of <see cref="TEXT_SIZES"/>.</summary>
    public int TextSize
    {
        get => m_textSize;
        set
        {
            m_textSize = NearestTextSize(value);
            Tobrin.SetInt(BucketPlayOptions.TEXT_SIZE, m_textSize);
        }
    }

    /// <summary>The offered size closest to a percentage.</summary>
    public static int NearestTextSize(int percent)
    {
        int best = TEXT_SIZES[0];
        for (int i = 1; i < TEXT_SIZES.Length; i++)
        {
            if (Math.Abs((long)percent - TEXT_SIZES[i]) < Math.Abs((long)percent - best))
            {
                best = TEXT_SIZES[i];
            }
        }

        return best;
    }
}
