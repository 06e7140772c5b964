/*
 * Runs the simulator from the command line: it turns the arguments into checked settings, plays
 * the simulation and returns an exit code. Usage errors, built-in actions and unusable output
 * paths all end the run before any play starts. The parsers report a bad value as a parse error
 * and return null, while an option left out also gives null and takes its default later. The
 * normal simulation comes first; the fresh-start search follows only when its file is named. Text
 * goes through the two writers passed in, so a caller can capture it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Platform.Diagnostics;

namespace BalanceSimulator;

/// <summary>
/// The balancing simulator: plays the real game headless at full speed with a bot and prints how long each
/// opponent holds out. Kept out of the game so the game ships without a plotting library.
/// </summary>
internal static class Program
{
    internal const int EXIT_OK = 0;
    /// <summary>
    /// Returned for bad arguments and unusable output paths. An exception thrown during play is not
    /// turned into an exit code here.
    /// </summary>
    internal const int EXIT_USAGE = 2;

    private const double DEFAULT_MINUTES = 60;
    private const float DEFAULT_TAP_RATE = 5f;

    // One tap a frame at most in the simulation's 60 frames a second; faster than any thumb anyway.
    private const float MAX_TAP_RATE = 30f;
    private const double MAX_MINUTES = 24 * 60;

    private static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        // The type is nullable so that an option left out can be told from one given; `--simulate`
        // is an alias.
        var minutes = new Option<double?>("--minutes", "--simulate")
        {
            Description = $"Minutes of play, as a new player (default {DEFAULT_MINUTES})",
            HelpName = "MINUTES",
            CustomParser = ParseMinutes,
        };
        var tapRate = new Option<float?>("--tap-rate")
        {
            Description = $"Taps a second (default {DEFAULT_TAP_RATE})",
            HelpName = "TAPS",
            CustomParser = ParseTapRate,
        };
        var strategy = new Option<UpgradeStrategy?>("--strategy")
        {
            Description = "What the bot buys: " + string.Join('|', StrategyNames()) + " (default cheapest)",
            HelpName = "NAME",
            CustomParser = ParseStrategy,
        };
        var plot = new Option<string?>("--plot") { Description = "Write a PNG plot of coins and opponent against play time", HelpName = "FILE" };
        var freshStart = new Option<string?>("--fresh-start")
        {
            Description = "Also take the fresh start at its best moment (the one whose run reaches the last opponent soonest) and write a PNG of both runs",
            HelpName = "FILE",
        };

        var root = new RootCommand("Tug of War balancing: plays the game headless with a bot, on an in-memory save, and prints the time to beat each opponent.")
        {
            minutes, tapRate, strategy, plot, freshStart,
        };

        var result = root.Parse(args);
        // Must come before the action check, because the library also supplies an action for parse
        // errors, which would bypass this exit code. Only the first error is shown.
        if (result.Errors.Count > 0)
        {
            return UsageError(root, result.Errors[0].Message, errors);
        }

        // The root command sets no action of its own, so one found here belongs to a built-in
        // option such as `--help`, and nothing is simulated.
        if (result.Action is not null)
        {
            return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
        }

        string? plotPath = result.GetValue(plot);
        // Checked before play, so a mistyped folder fails at once and not after a long run.
        if (plotPath is not null && CheckOutputFile("--plot", plotPath) is { } plotError)
        {
            return UsageError(root, plotError, errors);
        }

        string? freshStartPath = result.GetValue(freshStart);
        if (freshStartPath is not null && CheckOutputFile("--fresh-start", freshStartPath) is { } freshStartError)
        {
            return UsageError(root, freshStartError, errors);
        }

        var sink = new ConsoleLogSink(errors);
        Log.AddSink(sink);
        try
        {
            double playMinutes = result.GetValue(minutes) ?? DEFAULT_MINUTES;
            float taps = result.GetValue(tapRate) ?? DEFAULT_TAP_RATE;
            var buying = result.GetValue(strategy) ?? UpgradeStrategy.Cheapest;
            Simulation.Run(playMinutes, taps, buying, plotPath, output);
            if (freshStartPath is not null)
            {
                // Plays its own first run again and throws if that run ends before the
                // next-to-last opponent falls. By then the normal report is already printed; the
                // finally block still removes the sink.
                var fresh = FreshStartRun.Find(playMinutes, taps, buying);
                FreshStartRun.Print(fresh, output);
                FreshStartRun.WritePlot(freshStartPath, fresh, taps, buying);
                output.WriteLine("Fresh-start plot written to " + freshStartPath);
            }
        }
        finally
        {
            Log.RemoveSink(sink);
        }

        return EXIT_OK;
    }

    private static IEnumerable<string> StrategyNames()
    {
        foreach (var value in Enum.GetValues<UpgradeStrategy>())
        {
            yield return value.ToString().ToLowerInvariant();
        }
    }

    /// <summary>Null when a file can be written at the path; otherwise the error naming the option.</summary>
    private static string? CheckOutputFile(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return option + " needs a file name";
        }

        // The full path gives a bare name such as `plot.png` the current directory as its folder.
        // Nothing is created or opened here.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        return folder is not null && !Directory.Exists(folder) ? $"{option}: the folder of '{path}' does not exist" : null;
    }

    private static double? ParseMinutes(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // The style allows digits and a point but no sign, exponent or spaces: `1.5` and `1440`
        // pass, while `0`, `-5`, `1e3` and `1441` are refused.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value) && value > 0 && value <= MAX_MINUTES)
        {
            return value;
        }

        // The error stops the run, so this null never reaches the default.
        result.AddError($"--minutes '{text}' is not a number of minutes above 0 and at most {MAX_MINUTES}");
        return null;
    }

    private static float? ParseTapRate(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float rate) && rate > 0 && rate <= MAX_TAP_RATE)
        {
            return rate;
        }

        result.AddError($"--tap-rate '{text}' is not a number of taps a second above 0 and at most {MAX_TAP_RATE}");
        return null;
    }

    private static UpgradeStrategy? ParseStrategy(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        foreach (var value in Enum.GetValues<UpgradeStrategy>())
        {
            // Matches the lowercase names exactly, so `cheapest` passes and `Cheapest` does not. A
            // new enum member is accepted and listed without a change here.
            if (text == value.ToString().ToLowerInvariant())
            {
                return value;
            }
        }

        result.AddError($"--strategy '{text}' is not one of {string.Join(", ", StrategyNames())}");
        return null;
    }

    private static int UsageError(RootCommand root, string message, TextWriter errors)
    {
        errors.WriteLine("error: " + message);
        // Help goes to the error writer, keeping normal output empty, and its own exit code is
        // dropped.
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = errors });
        return EXIT_USAGE;
    }
}
