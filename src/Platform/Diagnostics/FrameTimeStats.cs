namespace Platform.Diagnostics;

/// <summary>Frame times of a run, kept whole so the mean and any percentile can be read at the end.</summary>
public sealed class FrameTimeStats
{
    private readonly List<double> _seconds;

    public FrameTimeStats(int expectedFrames = 4096)
    {
        _seconds = new List<double>(Math.Max(expectedFrames, 16));
    }

    public int Count => _seconds.Count;

    /// <summary>Processor time the whole process spent over the frames recorded (every thread: a software renderer's too).</summary>
    public double ProcessorSeconds { get; private set; }

    /// <summary>Adds processor time spent while the recorded frames ran.</summary>
    public void AddProcessorTime(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0.0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Processor time is a finite number of seconds, 0 or more");
        }

        ProcessorSeconds += seconds;
    }

    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0.0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A frame time is a finite number of seconds, 0 or more");
        }

        _seconds.Add(seconds);
    }

    /// <summary>The mean frame time in seconds; 0 when nothing was recorded.</summary>
    public double Mean
    {
        get
        {
            if (_seconds.Count == 0)
            {
                return 0.0;
            }

            double sum = 0.0;
            for (int i = 0; i < _seconds.Count; i++)
            {
                sum += _seconds[i];
            }

            return sum / _seconds.Count;
        }
    }

    /// <summary>
    /// The frame time that <paramref name="percent"/> per cent of frames do not exceed (nearest rank);
    /// 0 when nothing was recorded.
    /// </summary>
    public double Percentile(double percent)
    {
        if (!(percent is > 0.0 and <= 100.0))
        {
            throw new ArgumentOutOfRangeException(nameof(percent), percent, "A percentile is above 0 and at most 100");
        }

        if (_seconds.Count == 0)
        {
            return 0.0;
        }

        var sorted = _seconds.ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank, 1, sorted.Length) - 1];
    }
}
