using System.Collections.Concurrent;

namespace Platform.Audio;

/// <summary>What a job asks of the sound decoder now, least first.</summary>
internal enum SoundJobNeed
{
    /// <summary>Done for good: the decoder lets it go.</summary>
    Over,

    /// <summary>Nothing to do until someone asks.</summary>
    Idle,

    /// <summary>Work that can be done ahead of need.</summary>
    Ahead,

    /// <summary>What it holds runs short.</summary>
    Low,

    /// <summary>A player is waiting for it.</summary>
    Waited,
}

/// <summary>One piece of the sound decoder's work: a short clip decoding whole, or a voice's stream.</summary>
internal interface ISoundJob
{
    SoundJobNeed Need { get; }

    void Step();
}

/// <summary>
/// The thread that decodes compressed sound, one step at a time, taking first what a player is waiting
/// for, then a stream running short, then the oldest work; it runs below the game's priority so a start
/// never waits on it, and sleeps while nothing needs it (<see cref="Wake"/>). It holds its jobs weakly:
/// a job nobody else holds is dropped. What goes wrong there is reported to the main thread
/// (<see cref="TryTakeReport"/>), which logs it.
/// </summary>
internal static class SoundDecoder
{
    private static readonly List<WeakReference<ISoundJob>> Jobs = [];
    private static readonly ConcurrentQueue<string> Reports = new();
    private static readonly AutoResetEvent Awake = new(false);
    private static Thread? _thread;

    public static void Add(ISoundJob job)
    {
        lock (Jobs)
        {
            Jobs.Add(new WeakReference<ISoundJob>(job));
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Sound decoder", Priority = ThreadPriority.BelowNormal };
                _thread.Start();
            }
        }

        Wake();
    }

    /// <summary>Something needs the decoder: from any thread, without a lock or an allocation.</summary>
    public static void Wake() => Awake.Set();

    /// <summary>A warning for the log, from the decoder's thread.</summary>
    public static void Report(string message) => Reports.Enqueue(message);

    public static bool TryTakeReport(out string message) => Reports.TryDequeue(out message!);

    private static void Run()
    {
        while (true)
        {
            if (Next() is { } job)
            {
                job.Step();
            }
            else
            {
                Awake.WaitOne();
            }
        }
    }

    // The job that needs the decoder most, the oldest of equals; none while all are idle.
    private static ISoundJob? Next()
    {
        lock (Jobs)
        {
            ISoundJob? best = null;
            SoundJobNeed most = SoundJobNeed.Idle;
            for (int i = Jobs.Count - 1; i >= 0; i--)
            {
                SoundJobNeed need = Jobs[i].TryGetTarget(out ISoundJob? job) ? job.Need : SoundJobNeed.Over;
                if (need == SoundJobNeed.Over)
                {
                    Jobs.RemoveAt(i);
                    continue;
                }

                if (need >= most && need > SoundJobNeed.Idle)
                {
                    most = need;
                    best = job;
                }
            }

            return best;
        }
    }
}
