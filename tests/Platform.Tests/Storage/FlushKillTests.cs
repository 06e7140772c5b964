/*
 * Runs several workers in parallel, each repeatedly starting a child process that flushes
 * preferences into the worker's own temporary folder and killing it after a random delay. After a
 * kill the worker decodes the backup, reopens the store and identifies which seeded set, A or B,
 * it holds. A worker returns null on success or a failure text, and the test asserts on those
 * texts once all workers have finished.
 */
using Platform.Storage;
using Platform.Tests.FlushChild;

namespace Platform.Tests.Storage;

/// <summary>A process killed at any moment of a flush leaves one whole set of entries, never a mix.</summary>
public sealed class FlushKillTests
{
    private const int Workers = 4;
    private const int KillsPerWorker = 75;
    private const int MaxDelayMilliseconds = 40;

    [Fact]
    public void A_killed_flush_leaves_exactly_the_old_or_the_new_entries()
    {
        // Workers write to their own slot only, so the array needs no lock.
        var outcomes = new string?[Workers];
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            // A fixed seed per worker repeats the sequence of delays, though process timing still
            // varies.
            outcomes[worker] = KillRepeatedly(new Random(20261223 + worker));
        });

        for (int i = 0; i < Workers; i++)
        {
            Assert.Null(outcomes[i]);
        }
    }

    /// <summary>Null when every kill left a whole set and both sets were seen; otherwise what went wrong.</summary>
    private static string? KillRepeatedly(Random random)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture(folder.Path);
        // Two flushes, so a backup is there from the start and must be there after every kill.
        var seed = new FilePreferencesStore(folder.Path);
        EntrySets.Fill(seed, 'A');
        seed.Flush();
        EntrySets.Fill(seed, 'B');
        seed.Flush();

        int seenA = 0, seenB = 0;
        for (int kill = 0; kill < KillsPerWorker; kill++)
        {
            using (var child = new ChildProcess("flush", folder.Path))
            {
                // Waiting for "ready" keeps process start-up out of the delay, so the kill is
                // timed against the flushing.
                string said = child.ReadLine();
                if (said != "ready")
                {
                    return "the flushing process said '" + said + "'";
                }

                // The delay runs from 0 to 39 ms, since Next excludes its upper bound.
                Thread.Sleep(random.Next(MaxDelayMilliseconds));
                child.Kill();
            }

            if (!File.Exists(seed.BackupPath)
                || !PreferencesFileFormat.TryDecode(File.ReadAllBytes(seed.BackupPath), new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), out _))
            {
                return $"after kill {kill}: no good backup ({(File.Exists(seed.BackupPath) ? "damaged" : "missing")})";
            }

            var store = new FilePreferencesStore(folder.Path);
            char? set = EntrySets.Identify(store);
            // The log is not cleared between kills, so one line naming this folder fails the run.
            if (set is null || store.Count != EntrySets.Count || store.Origin == PreferencesOrigin.Defaults || log.Lines.Count > 0)
            {
                string logged = log.Lines.Count > 0 ? log.Lines[0].Message : "nothing";
                return $"after kill {kill}: set {set?.ToString() ?? "mixed"}, {store.Count} entries from {store.Origin}, logged {logged}";
            }

            if (set == 'A')
            {
                seenA++;
            }
            else
            {
                seenB++;
            }
        }

        // Seeding ends on B, so kills that all land before a flush completes would show B alone
        // and prove nothing.
        return seenA > 0 && seenB > 0 ? null : $"only one set was ever seen (A {seenA}, B {seenB}): the kills missed the flushes";
    }
}
