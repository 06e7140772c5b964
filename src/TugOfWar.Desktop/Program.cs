using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Platform;
using Platform.Desktop;
using Platform.Desktop.Audio;
using Platform.Diagnostics;
using Platform.Storage;

namespace TugOfWar.Desktop;

internal static class Program
{
    private const int MaxWindowSide = 16384;
    private const int MinWindowSide = 64;
    private const float DefaultTapRate = 5f;

    // One tap a frame at most in the simulation's 60 frames a second; faster than any thumb anyway.
    private const float MaxTapRate = 30f;
    private const double MaxSimulatedMinutes = 24 * 60;

    private static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());

        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved data (default: the user's local application data folder)", HelpName = "DIR" };
        var size = new Option<(int Width, int Height)?>("--size")
        {
            Description = "Window size in screen units, for example 540x963 (default: fits the screen)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Run this many frames, then quit as closing the window does",
            HelpName = "N",
            CustomParser = ParseFrames,
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as PNG to this file when the game ends", HelpName = "FILE" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene (default: the game's start-up scene)", HelpName = "NAME" };
        var noVSync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display's refresh (for frame-time measurements)" };
        var stats = new Option<bool>("--stats") { Description = "Print the mean and 99th-percentile frame time when the game ends" };
        var simulate = new Option<double?>("--simulate")
        {
            Description = "Play this many minutes headless at full speed with a bot, as a new player, and print the balance figures",
            HelpName = "MINUTES",
            CustomParser = ParseMinutes,
        };
        var tapRate = new Option<float?>("--tap-rate")
        {
            Description = $"With --simulate: taps a second (default {DefaultTapRate})",
            HelpName = "TAPS",
            CustomParser = ParseTapRate,
        };
        var strategy = new Option<UpgradeStrategy?>("--strategy")
        {
            Description = "With --simulate: what the bot buys, cheapest|strength|balanced (default cheapest)",
            HelpName = "NAME",
            CustomParser = ParseStrategy,
        };
        var plot = new Option<string?>("--plot") { Description = "With --simulate: write a PNG plot of coins and opponent against play time", HelpName = "FILE" };

        var root = new RootCommand("Tug of War: pull the rope, one tap at a time.")
        {
            dataDir, size, frames, screenshot, scene, noVSync, stats, simulate, tapRate, strategy, plot,
        };

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            return UsageError(root, result.Errors[0].Message);
        }

        // The root has no action of its own: any action is --help, --version or a directive.
        if (result.Action is not null)
        {
            return result.Invoke();
        }

        double? minutes = result.GetValue(simulate);
        string? plotPath = result.GetValue(plot);
        if (minutes is null)
        {
            foreach (var (given, name) in new[] { (result.GetResult(tapRate) is not null, "--tap-rate"), (result.GetResult(strategy) is not null, "--strategy"), (plotPath is not null, "--plot") })
            {
                if (given)
                {
                    return UsageError(root, name + " needs --simulate MINUTES");
                }
            }
        }
        else
        {
            if (plotPath is not null && CheckOutputFile("--plot", plotPath) is { } plotError)
            {
                return UsageError(root, plotError);
            }

            return Simulation.Run(minutes.Value, result.GetValue(tapRate) ?? DefaultTapRate, result.GetValue(strategy) ?? UpgradeStrategy.Cheapest, plotPath, Console.Out);
        }

        string? screenshotPath = result.GetValue(screenshot);
        if (screenshotPath is not null && CheckOutputFile("--screenshot", screenshotPath) is { } screenshotError)
        {
            return UsageError(root, screenshotError);
        }

        string? dataDirPath = result.GetValue(dataDir);
        if (dataDirPath is not null && string.IsNullOrWhiteSpace(dataDirPath))
        {
            return UsageError(root, "--data-dir needs a folder name");
        }

        string dataFolder;
        try
        {
            dataFolder = dataDirPath ?? DataFolder.GetDefault("TugOfWar");
        }
        catch (IOException e)
        {
            Log.Error("No data folder: " + e.Message + " Give one with --data-dir.");
            return DesktopExitCode.Failure;
        }

        var windowSize = result.GetValue(size);
        var host = new DesktopHost(new DesktopHostOptions
        {
            DataFolder = dataFolder,
            Width = windowSize?.Width,
            Height = windowSize?.Height,
            MaxFrames = result.GetValue(frames),
            ScreenshotPath = screenshotPath,
            VSync = !result.GetValue(noVSync),
        });
        host.AddService(new DesktopAudioService());

        // Test hook, never for players: hold one frame ("FRAME:MILLISECONDS") to show what a long frame does.
        if (FrameStall.Parse(Environment.GetEnvironmentVariable("TUGOFWAR_TEST_STALL_FRAME")) is { } stall)
        {
            host.AddService(stall);
        }

        GameContent.RegisterAll();
        string sceneName = result.GetValue(scene) ?? GameContent.START_SCENE;
        if (!SceneManager.CanLoad(sceneName))
        {
            return UsageError(root, $"--scene: no scene named '{sceneName}' (known: {string.Join(", ", GameContent.SceneNames)})");
        }

        int exitCode = host.Run(() => SceneManager.LoadScene(sceneName));
        if (result.GetValue(stats))
        {
            PrintStats(host.FrameTimes, sceneName);
        }

        return exitCode;
    }

    private static void PrintStats(FrameTimeStats times, string sceneName)
    {
        if (times.Count == 0)
        {
            Console.WriteLine($"Frame times ({sceneName}): no frames measured");
            return;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Frame times ({sceneName}, {times.Count} frames): mean {times.Mean * 1000.0:0.000} ms, 99th percentile {times.Percentile(99.0) * 1000.0:0.000} ms"));
    }

    /// <summary>Null when a file can be written at the path; otherwise the error naming the option.</summary>
    private static string? CheckOutputFile(string option, string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return option + " needs a file name";
        }

        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        return folder is not null && !Directory.Exists(folder) ? $"{option}: the folder of '{path}' does not exist" : null;
    }

    private static double? ParseMinutes(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double minutes) && minutes > 0 && minutes <= MaxSimulatedMinutes)
        {
            return minutes;
        }

        result.AddError($"--simulate '{text}' is not a number of minutes above 0 and at most {MaxSimulatedMinutes}");
        return null;
    }

    private static float? ParseTapRate(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float rate) && rate > 0 && rate <= MaxTapRate)
        {
            return rate;
        }

        result.AddError($"--tap-rate '{text}' is not a number of taps a second above 0 and at most {MaxTapRate}");
        return null;
    }

    private static UpgradeStrategy? ParseStrategy(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        switch (text)
        {
            case "cheapest":
                return UpgradeStrategy.Cheapest;
            case "strength":
                return UpgradeStrategy.Strength;
            case "balanced":
                return UpgradeStrategy.Balanced;
            default:
                result.AddError($"--strategy '{text}' is not one of cheapest, strength, balanced");
                return null;
        }
    }

    private static int UsageError(RootCommand root, string message)
    {
        Console.Error.WriteLine("error: " + message);
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = Console.Error });
        return DesktopExitCode.UsageError;
    }

    private static int? ParseFrames(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames >= 1)
        {
            return frames;
        }

        result.AddError($"--frames '{text}' is not a whole number of frames, 1 or more");
        return null;
    }

    private static (int Width, int Height)? ParseSize(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        int x = text.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int height))
        {
            if (width is >= MinWindowSide and <= MaxWindowSide && height is >= MinWindowSide and <= MaxWindowSide)
            {
                return (width, height);
            }

            result.AddError($"--size '{text}': each side must be from {MinWindowSide} to {MaxWindowSide}");
            return null;
        }

        result.AddError($"--size '{text}' is not WIDTHxHEIGHT (for example 540x963)");
        return null;
    }
}
