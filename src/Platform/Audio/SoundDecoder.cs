using System.Collections.Concurrent;

namespace Platform.Audio;

/// <summary>
/// The thread that decodes compressed clips, one step at a time, taking first a clip a player is waiting
/// for and otherwise the oldest; it runs below the game's priority so a start never waits on it. What goes
/// wrong there is reported to the main thread (<see cref="TryTakeReport"/>), which logs it.
/// </summary>
internal static class SoundDecoder
{
    private static readonly List<OpusDecoding> Jobs = [];
    private static readonly ConcurrentQueue<string> Reports = new();
    private static Thread? _thread;

    public static void Add(OpusDecoding job)
    {
        lock (Jobs)
        {
            Jobs.Add(job);
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Sound decoder", Priority = ThreadPriority.BelowNormal };
                _thread.Start();
            }

            Monitor.Pulse(Jobs);
        }
    }

    /// <summary>A warning for the log, from the decoder's thread.</summary>
    public static void Report(string message) => Reports.Enqueue(message);

    public static bool TryTakeReport(out string message) => Reports.TryDequeue(out message!);

    private static void Run()
    {
        while (true)
        {
            OpusDecoding job;
            lock (Jobs)
            {
                while (Jobs.Count == 0)
                {
                    Monitor.Wait(Jobs);
                }

                job = Next();
            }

            if (job.Step())
            {
                lock (Jobs)
                {
                    Jobs.Remove(job);
                }
            }
        }
    }

    private static OpusDecoding Next()
    {
        for (int i = 0; i < Jobs.Count; i++)
        {
            if (Jobs[i].Clip is { IsWanted: true })
            {
                return Jobs[i];
            }
        }

        return Jobs[0];
    }
}
