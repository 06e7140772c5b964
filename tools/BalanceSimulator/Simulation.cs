using System.Globalization;
using Platform;
using Platform.Hosting;
using Platform.Storage;
using TBCore;
using TBGameplay;

namespace BalanceSimulator;

/// <summary>
/// Plays the real game headless at full speed with a bot, for balancing: a new player on a fresh, in-memory
/// save (the player's own saves are never touched), tapping at a steady rate and buying by a strategy.
/// Prints the time to beat each opponent and the coins and levels every minute, and can plot them.
/// </summary>
internal static class Simulation
{
    private const float FRAME = 1f / 60f;

    // The plot gets a point every quarter minute; the printed table every fourth of them.
    private const double SAMPLE_SECONDS = 15.0;
    private const int SAMPLES_PER_ROW = 4;

    /// <summary>From a fall to the next opponent on the rope: one frame, then the match controller's pause.</summary>
    internal const double NEXT_OPPONENT_SECONDS = FRAME + 3.7;

    /// <summary>How long a player without upgrades keeps tapping at one opponent before it counts as a wall.</summary>
    private const float WALL_SECONDS = 120f;

    internal sealed record Fall(int Number, string Name, double At, double Took, long Coins, int Strength, int Stamina, int Offline, int Exhaustions);

    internal sealed record Sample(double Minute, long Coins, int Opponent, int Strength, int Stamina, int Offline);

    /// <summary>Tapping that outlasts this never tires: the stamina regrows as fast as the taps spend it.</summary>
    private const double BURST_LIMIT_SECONDS = 3600;

    /// <summary>Seconds of tapping from a full bar to tired at one stamina level; infinite when it never tires.</summary>
    internal sealed record Burst(int Level, float Pulls, double Seconds);

    /// <summary>The moment the player ran out of stamina, and against which opponent.</summary>
    internal sealed record Exhaustion(double At, int Opponent);

    internal sealed record Outcome(List<Fall> Falls, List<Sample> Samples, List<Exhaustion> Exhaustions, Fall? Wall, int OpponentsPerLoop);

    public static void Run(double minutes, float tapRate, UpgradeStrategy strategy, string? plotPath, System.IO.TextWriter output)
    {
        // A player who never buys shows where upgrades become necessary.
        var baseline = Play(WALL_SECONDS * 4f / 60f, tapRate, strategy, buys: false, stopAtWall: true);
        var falls = Play(minutes, tapRate, strategy, buys: true, stopAtWall: false);
        var bursts = Bursts(tapRate);
        var samples = falls.Samples;
        var wall = baseline.Wall;

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Simulated {minutes:0.#} minutes at {tapRate:0.##} taps a second, buying {strategy.ToString().ToLowerInvariant()}."));
        output.WriteLine();
        output.WriteLine("Without upgrades:");
        for (int i = 0; i < baseline.Falls.Count; i++)
        {
            var fall = baseline.Falls[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  opponent {fall.Number,2} {fall.Name,-16} beaten in {fall.Took,6:0.0} s"));
        }

        output.WriteLine(wall is { } stuck
            ? $"  opponent {stuck.Number,2} {stuck.Name,-16} not beaten in {WALL_SECONDS:0} s: upgrades are needed from here"
            : "  no opponent held out for " + WALL_SECONDS.ToString("0", CultureInfo.InvariantCulture) + " s");
        output.WriteLine();
        output.WriteLine("With upgrades:");
        output.WriteLine("  opponent name             beaten at  took (s)      coins  strength stamina offline  tired");
        for (int i = 0; i < falls.Falls.Count; i++)
        {
            var f = falls.Falls[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {f.Number,8} {f.Name,-16} {Clock(f.At),9} {f.Took,9:0.0} {f.Coins,10} {f.Strength,9} {f.Stamina,7} {f.Offline,7} {f.Exhaustions,6}"));
        }

        output.WriteLine();
        output.WriteLine("  minute      coins  opponent  strength stamina offline");
        for (int i = 0; i < samples.Count; i++)
        {
            if (i % SAMPLES_PER_ROW != 0 && i != samples.Count - 1)
            {
                continue;
            }

            var s = samples[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {s.Minute,6:0.##} {s.Coins,10} {s.Opponent,9} {s.Strength,9} {s.Stamina,7} {s.Offline,7}"));
        }

        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Stamina: from a full bar to tired at {tapRate:0.##} taps a second"));
        output.WriteLine("  level  pulls  tired after (s)");
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {b.Level + 1,5} {b.Pulls,6:0.#} {(double.IsInfinity(b.Seconds) ? "never" : b.Seconds.ToString("0.0", CultureInfo.InvariantCulture)),16}"));
        }

        // The last opponent of the list steps onto the rope 3.7 s after the one before it falls.
        int perLoop = falls.OpponentsPerLoop;
        var beforeLast = falls.Falls.Find(f => f.Number == perLoop - 1);
        var last = falls.Falls.Find(f => f.Number == perLoop);
        output.WriteLine();
        output.WriteLine(beforeLast is null
            ? $"The last opponent ({perLoop}) was not reached."
            : $"The last opponent ({perLoop}) was first reached at {Clock(beforeLast.At + NEXT_OPPONENT_SECONDS)}.");
        output.WriteLine(last is null
            ? $"The last opponent ({perLoop}) was not beaten."
            : $"The last opponent ({perLoop}) fell at {Clock(last.At)}.");

        if (plotPath is not null)
        {
            WritePlot(plotPath, samples, falls.Falls, falls.Exhaustions, tapRate, strategy);
            output.WriteLine("Plot written to " + plotPath);
        }
    }

    /// <summary>A game on an in-memory save (a new one when none is given), one frame in: the match has roped its opponent.</summary>
    private static HeadlessHost NewGame(MemoryPreferencesStore? store = null)
    {
        var host = new HeadlessHost(GameIdentity.Headless with { Preferences = store ?? new MemoryPreferencesStore() });
        GameContent.RegisterAll();
        host.LoadScene(GameScene.NAME);
        host.Step(FRAME);
        return host;
    }

    /// <summary>
    /// For every stamina level up to the cap, how long tapping at the rate lasts from a full bar until the
    /// player is tired, played in the real game against an opponent kept standing.
    /// </summary>
    internal static List<Burst> Bursts(float tapRate)
    {
        using var host = NewGame();
        var bot = new TapBot(host, tapRate, UpgradeStrategy.Balanced, buys: false);
        var tug = EngineObject.FindObjectOfType<TugSystem>()!;
        var player = EngineObject.FindObjectOfType<Player>()!;
        var upgrades = UpgradeManager.Instance!;
        var bursts = new List<Burst>();
        while (true)
        {
            player.m_currentStanima = player.m_stanima;
            double time = 0;
            while (!player.m_exhausted && time < BURST_LIMIT_SECONDS)
            {
                if (tug.m_opponent is { } opponent)
                {
                    opponent.m_currentHealth = opponent.m_maxHealth;
                }

                bot.Step(FRAME);
                time += FRAME;
            }

            bursts.Add(new Burst(Level(ProjectUpgrades.STAMINA), player.m_stanima, player.m_exhausted ? time : double.PositiveInfinity));
            while (player.m_exhausted)
            {
                host.Step(FRAME);
            }

            if (upgrades.IsAtLevelCap(ProjectUpgrades.STAMINA))
            {
                return bursts;
            }

            upgrades.Upgrade(ProjectUpgrades.STAMINA);
        }
    }

    /// <param name="store">The save to play on; a new game's when not given.</param>
    /// <param name="start">Runs once the game is up, before the first tap (the fresh-start run takes its fresh start here).</param>
    /// <param name="stop">Asked every frame with the play time; the run ends early when it says so.</param>
    internal static Outcome Play(double minutes, float tapRate, UpgradeStrategy strategy, bool buys, bool stopAtWall,
        MemoryPreferencesStore? store = null, Action? start = null, Func<double, bool>? stop = null)
    {
        using var host = NewGame(store);
        start?.Invoke();
        var bot = new TapBot(host, tapRate, strategy, buys);
        var tug = EngineObject.FindObjectOfType<TugSystem>()!;
        var player = EngineObject.FindObjectOfType<Player>()!;
        int perLoop = tug.m_opponentList.Count;
        var falls = new List<Fall>();
        var samples = new List<Sample>();
        var exhaustions = new List<Exhaustion>();
        int tiredThisOpponent = 0;
        bool wasExhausted = false;
        Opponent? current = null;
        double roped = 0;
        bool fallen = false;
        bool alive = false;
        double time = 0;
        double end = minutes * 60.0;
        double nextSample = 0;
        while (time < end && stop?.Invoke(time) != true)
        {
            if (!ReferenceEquals(tug.m_opponent, current))
            {
                current = tug.m_opponent;
                roped = time;
                fallen = false;
                alive = false;
                tiredThisOpponent = 0;
            }

            if (player.m_exhausted && !wasExhausted)
            {
                exhaustions.Add(new Exhaustion(time, OpponentNumber(perLoop)));
                tiredThisOpponent++;
            }

            wasExhausted = player.m_exhausted;

            // A new opponent's health is filled in its first frame; until then it is not a fall.
            alive |= current is not null && current.m_currentHealth > 0f;
            if (alive && !fallen && current!.m_currentHealth <= 0f)
            {
                fallen = true;
                falls.Add(new Fall(OpponentNumber(perLoop), Name(tug), time, time - roped, SimpleBank.Instance!.Money,
                    Level(ProjectUpgrades.STRENGTH), Level(ProjectUpgrades.STAMINA), Level(ProjectUpgrades.OFFLINE_EARNINGS), tiredThisOpponent));
            }

            if (stopAtWall && !fallen && time - roped > WALL_SECONDS)
            {
                return new Outcome(falls, samples, exhaustions, new Fall(OpponentNumber(perLoop), Name(tug), time, time - roped, SimpleBank.Instance!.Money, 0, 0, 0, tiredThisOpponent), perLoop);
            }

            if (time >= nextSample)
            {
                samples.Add(new Sample(time / 60.0, SimpleBank.Instance!.Money, OpponentNumber(perLoop),
                    Level(ProjectUpgrades.STRENGTH), Level(ProjectUpgrades.STAMINA), Level(ProjectUpgrades.OFFLINE_EARNINGS)));
                nextSample += SAMPLE_SECONDS;
            }

            bot.Step(FRAME);
            time += FRAME;
        }

        samples.Add(new Sample(time / 60.0, SimpleBank.Instance!.Money, OpponentNumber(perLoop),
            Level(ProjectUpgrades.STRENGTH), Level(ProjectUpgrades.STAMINA), Level(ProjectUpgrades.OFFLINE_EARNINGS)));
        return new Outcome(falls, samples, exhaustions, null, perLoop);
    }

    /// <summary>The opponent on the rope, counted from 1 across loops of the list.</summary>
    internal static int OpponentNumber(int perLoop) =>
        GameProgressManager.Level + 1 + (Tobrin.GetInt(BucketGameplay.PLAYER_LOOP, 0) * perLoop);

    private static int Level(string upgrade) => UpgradeManager.Instance!.GetLevel(upgrade);

    private static string Name(TugSystem tug)
    {
        string name = tug.m_currentOpponent?.Name ?? "?";
        int clone = name.IndexOf(" (", StringComparison.Ordinal);
        return clone > 0 ? name[..clone] : name;
    }

    internal static string Clock(double seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)(seconds / 60)}:{(int)(seconds % 60):00}");

    private static void WritePlot(string path, List<Sample> samples, List<Fall> falls, List<Exhaustion> exhaustions, float tapRate, UpgradeStrategy strategy)
    {
        var plot = new ScottPlot.Plot();
        plot.Title(string.Create(CultureInfo.InvariantCulture, $"A new player at {tapRate:0.##} taps/s, buying {strategy.ToString().ToLowerInvariant()}"));
        plot.XLabel("Play time (minutes)");

        var minutes = new double[samples.Count];
        var coins = new double[samples.Count];
        for (int i = 0; i < samples.Count; i++)
        {
            minutes[i] = samples[i].Minute;
            coins[i] = samples[i].Coins;
        }

        var coinLine = plot.Add.Scatter(minutes, coins);
        coinLine.LegendText = "Coins";
        plot.Axes.Left.Label.Text = "Coins";

        // The opponent level steps up at each fall; drawn against the right axis.
        var fallMinutes = new List<double> { 0 };
        var levels = new List<double> { 1 };
        for (int i = 0; i < falls.Count; i++)
        {
            fallMinutes.Add(falls[i].At / 60.0);
            levels.Add(falls[i].Number + 1);
        }

        fallMinutes.Add(samples[^1].Minute);
        levels.Add(levels[^1]);
        var levelLine = plot.Add.ScatterLine(fallMinutes.ToArray(), levels.ToArray());
        levelLine.ConnectStyle = ScottPlot.ConnectStyle.StepHorizontal;
        levelLine.LegendText = "Opponent";
        levelLine.Axes.YAxis = plot.Axes.Right;
        plot.Axes.Right.Label.Text = "Opponent";

        // Each time the player ran out of stamina, a mark on the opponent it was pulling against.
        if (exhaustions.Count > 0)
        {
            var tiredMinutes = new double[exhaustions.Count];
            var tiredOpponents = new double[exhaustions.Count];
            for (int i = 0; i < exhaustions.Count; i++)
            {
                tiredMinutes[i] = exhaustions[i].At / 60.0;
                tiredOpponents[i] = exhaustions[i].Opponent;
            }

            var tired = plot.Add.Markers(tiredMinutes, tiredOpponents, ScottPlot.MarkerShape.OpenCircle, 6, ScottPlot.Colors.Red);
            tired.LegendText = "Exhausted";
            tired.Axes.YAxis = plot.Axes.Right;
        }

        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, 1200, 700);
    }
}
