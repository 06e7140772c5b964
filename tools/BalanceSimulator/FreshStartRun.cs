using System.Globalization;
using Platform;
using Platform.Storage;
using TBCore;
using TBGameplay;

namespace BalanceSimulator;

/// <summary>
/// The fresh start, balanced: a first run that declines it, then one run after a fresh start taken at each
/// moment it could be (as each opponent after the one that unlocks it steps onto the rope), and the moment
/// whose run reaches the last opponent of the list soonest counted from the very first tap. That best run is
/// held to the design's aims: its first opponent takes 5 to 15 seconds, no opponent of its first pass falls
/// in under 3, and the last opponent comes sooner than in the first run but not in under half its time.
/// </summary>
internal static class FreshStartRun
{
    public const double FIRST_OPPONENT_MIN = 5;
    public const double FIRST_OPPONENT_MAX = 15;
    public const double QUICKEST_FALL = 3;

    /// <summary>A save that can be copied as it stands, for runs that go on from the same moment.</summary>
    internal sealed class CopyableStore : MemoryPreferencesStore
    {
        public CopyableStore Copy()
        {
            var copy = new CopyableStore();
            foreach (var (key, value) in Entries)
            {
                copy.Entries[key] = value;
            }

            return copy;
        }
    }

    /// <summary>A fresh start taken after <paramref name="Beaten"/> opponents, at <paramref name="At"/> seconds of the first run.</summary>
    internal sealed record Moment(int Beaten, double At, CopyableStore Save);

    /// <summary>One run after a fresh start: the bonus, its falls, and when it reached the last opponent (from the fresh start; null when not).</summary>
    internal sealed record Candidate(Moment Moment, float Bonus, Simulation.Outcome Run, double? ReachedLast)
    {
        public double? Total => ReachedLast is { } reached ? Moment.At + reached : null;
    }

    internal sealed record Result(Simulation.Outcome First, double FirstReachedLast, List<Candidate> Candidates, Candidate? Best);

    /// <param name="every">Tries every so many moments (1: each one); a coarser search for a quicker answer.</param>
    public static Result Find(double minutes, float tapRate, UpgradeStrategy strategy, int every = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(every);
        var moments = new List<Moment>();
        var store = new CopyableStore();
        TugSystem? tug = null;
        Opponent? onRope = null;
        var first = Simulation.Play(minutes, tapRate, strategy, buys: true, stopAtWall: false, store, stop: time =>
        {
            tug ??= EngineObject.FindObjectOfType<TugSystem>();
            if (tug?.m_opponent is { } opponent && !ReferenceEquals(opponent, onRope))
            {
                onRope = opponent;
                int beaten = FreshStart.OpponentsBeaten;
                if (beaten >= FreshStart.Data.UnlockOpponent)
                {
                    Tobrin.Save();
                    moments.Add(new Moment(beaten, time, store.Copy()));
                }
            }

            return false;
        });

        int perLoop = first.OpponentsPerLoop;
        var beforeLast = first.Falls.Find(f => f.Number == perLoop - 1)
            ?? throw new InvalidOperationException($"the first run did not reach opponent {perLoop} in {minutes} minutes: give it more");
        double firstReachedLast = beforeLast.At + Simulation.NEXT_OPPONENT_SECONDS;

        var candidates = new List<Candidate>();
        Candidate? best = null;
        for (int i = 0; i < moments.Count; i += every)
        {
            var moment = moments[i];
            // A later moment cannot beat the best total: the fresh run starts after it.
            if (best?.Total is { } bestTotal && moment.At >= bestTotal)
            {
                break;
            }

            var candidate = After(moment, firstReachedLast, tapRate, strategy);
            candidates.Add(candidate);
            if (candidate.Total is { } total && (best?.Total is not { } soonest || total < soonest))
            {
                best = candidate;
            }
        }

        return new Result(first, firstReachedLast, candidates, best);
    }

    /// <summary>Plays on from a moment of the first run after taking the fresh start through its card, until the last opponent of the list steps onto the rope.</summary>
    private static Candidate After(Moment moment, double firstReachedLast, float tapRate, UpgradeStrategy strategy)
    {
        float bonus = 1f;
        double? reached = null;
        int perLoop = 0;
        var run = Simulation.Play(firstReachedLast / 60.0, tapRate, strategy, buys: true, stopAtWall: false, moment.Save.Copy(),
            start: () =>
            {
                var card = FreshStartPopUp.Show()!;
                card.OnStartPressed();
                card.OnStartPressed();
                if (FreshStart.Count == 0)
                {
                    throw new InvalidOperationException($"the fresh start after {moment.Beaten} opponents could not be taken");
                }

                bonus = FreshStart.Bonus;
                perLoop = OpponentData.Load().Opponents.Count;
            },
            stop: time =>
            {
                if (reached is null && Simulation.OpponentNumber(perLoop) >= perLoop)
                {
                    reached = time;
                }

                return reached is not null;
            });
        return new Candidate(moment, bonus, run, reached);
    }

    public static void Print(Result result, System.IO.TextWriter output)
    {
        output.WriteLine();
        output.WriteLine("Fresh start: taken as each opponent after the unlocking one steps onto the rope; the run after it");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  until the last opponent comes (the first run: {Simulation.Clock(result.FirstReachedLast)})."));
        output.WriteLine("  beaten  bonus  taken at  first took  quickest  last comes after  of the first  in all");
        foreach (var c in result.Candidates)
        {
            var firstFall = FirstPass(c).FirstOrDefault();
            double quickest = FirstPass(c).Select(f => f.Took).DefaultIfEmpty(double.NaN).Min();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {c.Moment.Beaten,6} {c.Bonus,6:0.00} {Simulation.Clock(c.Moment.At),9} {firstFall?.Took ?? double.NaN,11:0.0} {quickest,9:0.0} {(c.ReachedLast is { } r ? Simulation.Clock(r) : "not reached"),17} {(c.ReachedLast is { } q ? q / result.FirstReachedLast : double.NaN),13:0.00} {(c.Total is { } t ? Simulation.Clock(t) : "-"),7}"));
        }

        if (result.Best is not { } best)
        {
            output.WriteLine("No fresh start reached the last opponent again.");
            return;
        }

        var falls = FirstPass(best).ToList();
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Best moment: after {best.Moment.Beaten} opponents, at {Simulation.Clock(best.Moment.At)}, for a bonus of {FreshStartPopUp.Multiplier(best.Bonus)}. The run after it:"));
        output.WriteLine("  opponent name             beaten at  took (s)  strength stamina offline  tired");
        foreach (var f in falls)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {f.Number,8} {f.Name,-16} {Simulation.Clock(f.At),9} {f.Took,9:0.0} {f.Strength,9} {f.Stamina,7} {f.Offline,7} {f.Exhaustions,6}"));
        }

        var checks = Checks(result);
        output.WriteLine();
        foreach (var (ok, line) in checks)
        {
            output.WriteLine((ok ? "  ok    " : "  MISSED ") + line);
        }
    }

    /// <summary>The design's three aims for the best run, each with whether it holds.</summary>
    public static List<(bool Ok, string Line)> Checks(Result result)
    {
        var best = result.Best!;
        var falls = FirstPass(best).ToList();
        double firstTook = falls.Count > 0 ? falls[0].Took : double.NaN;
        double quickest = falls.Count > 0 ? falls.Min(f => f.Took) : double.NaN;
        double reached = best.ReachedLast ?? double.PositiveInfinity;
        var quickestFall = falls.Count > 0 ? falls.MinBy(f => f.Took) : null;
        return
        [
            (firstTook is >= FIRST_OPPONENT_MIN and <= FIRST_OPPONENT_MAX,
                string.Create(CultureInfo.InvariantCulture, $"the first opponent takes {firstTook:0.0} s (aim: {FIRST_OPPONENT_MIN:0} to {FIRST_OPPONENT_MAX:0} s)")),
            (reached < result.FirstReachedLast && reached >= result.FirstReachedLast / 2,
                $"the last opponent comes {Simulation.Clock(reached)} after the fresh start (aim: sooner than the first time's {Simulation.Clock(result.FirstReachedLast)}, not sooner than {Simulation.Clock(result.FirstReachedLast / 2)})"),
            (quickest >= QUICKEST_FALL,
                string.Create(CultureInfo.InvariantCulture, $"the quickest fall is opponent {quickestFall?.Number} in {quickest:0.0} s (aim: none under {QUICKEST_FALL:0} s)")),
        ];
    }

    // The fresh run's own first pass: the last opponent is not fought, the run ends as it steps up.
    private static IEnumerable<Simulation.Fall> FirstPass(Candidate c) => c.Run.Falls;

    public static void WritePlot(string path, Result result, float tapRate, UpgradeStrategy strategy)
    {
        var plot = new ScottPlot.Plot();
        plot.Title(string.Create(CultureInfo.InvariantCulture, $"A fresh start at its best moment, at {tapRate:0.##} taps/s, buying {strategy.ToString().ToLowerInvariant()}"));
        plot.XLabel("Play time (minutes)");
        plot.Axes.Left.Label.Text = "Opponent on the rope";

        int perLoop = result.First.OpponentsPerLoop;
        AddSteps(plot, result.First.Falls, 0, "The first run (fresh start declined)", stopAt: null);
        if (result.Best is { } best)
        {
            AddSteps(plot, best.Run.Falls, best.Moment.At, string.Create(CultureInfo.InvariantCulture, $"After a fresh start at {best.Moment.Beaten} beaten ({FreshStartPopUp.Multiplier(best.Bonus)})"), best.Total);
            var restart = plot.Add.VerticalLine(best.Moment.At / 60.0);
            restart.LegendText = "Fresh start taken";
            restart.LinePattern = ScottPlot.LinePattern.Dashed;
        }

        var last = plot.Add.HorizontalLine(perLoop);
        last.LegendText = $"Opponent {perLoop}";
        last.LinePattern = ScottPlot.LinePattern.Dotted;
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 1200, 700);
    }

    private static void AddSteps(ScottPlot.Plot plot, List<Simulation.Fall> falls, double offset, string legend, double? stopAt)
    {
        var minutes = new List<double> { offset / 60.0 };
        var opponents = new List<double> { 1 };
        foreach (var fall in falls)
        {
            minutes.Add((offset + fall.At) / 60.0);
            opponents.Add(fall.Number + 1);
        }

        if (stopAt is { } end)
        {
            minutes.Add(end / 60.0);
            opponents.Add(opponents[^1]);
        }

        var line = plot.Add.ScatterLine(minutes.ToArray(), opponents.ToArray());
        line.ConnectStyle = ScottPlot.ConnectStyle.StepHorizontal;
        line.LegendText = legend;
    }
}
