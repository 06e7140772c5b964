using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.InteropServices;
using Platform;
using Platform.Desktop;
using Platform.Desktop.Audio;
using Platform.Desktop.Devices;
using Platform.Diagnostics;
using Platform.Hosting;
using Platform.Rendering;
using Platform.Storage;
using TBCore.Debugging;
using TBCore.Utils;

namespace TugOfWar.Desktop;

internal static class Program
{
    private const int MaxWindowSide = 16384;
    private const int MinWindowSide = 64;

    private static int Main(string[] args)
    {
        NativeLibraries.LoadFromProgramFolder();

        // From the first line to the last: a close signal at any moment is a request to save and quit.
        var signals = new CloseSignals();
        Log.AddSink(new ConsoleLogSink());
        var errors = new ErrorCountingLogSink();
        Log.AddSink(errors);

        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for saved data (default: the user's local application data folder)", HelpName = "DIR" };
        var size = new Option<(int Width, int Height)?>("--size")
        {
            Description = "Window size in screen units, for example 540x963 (default: fits the screen)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Run this many frames (drawn or not: an unchanged screen is not drawn again), then quit as closing the window does",
            HelpName = "N",
            CustomParser = ParseFrames,
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write the last frame as PNG to this file when the game ends", HelpName = "FILE" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene (default: the game's start-up scene)", HelpName = "NAME" };
        var noVSync = new Option<bool>("--no-vsync") { Description = "Do not wait for the display's refresh (for frame-time measurements)" };
        var wholeFrames = new Option<bool>("--whole-frames") { Description = "Draw every frame whole, even when nothing on screen changed (for measuring the renderer)" };
        var quality = new Option<RenderQuality?>("--quality")
        {
            Description = "Antialiasing: low (none), medium (edges smoothed where things move), high (all of the 3D view multisampled); default: high on a graphics card, medium on a software renderer",
            HelpName = "LEVEL",
            CustomParser = ParseQuality,
        };
        var stats = new Option<bool>("--stats") { Description = "Print the mean and 99th-percentile frame time, and the processor time a frame, when the game ends" };
        var cheats = new Option<bool>("--cheats") { Description = "Designers' shortcuts: the A key adds 100,000,000,000 coins to the saved game" };
        var noMessageBox = new Option<bool>("--no-message-box") { Description = "When the game cannot start, say why on standard error and in the log only, never in a message box (for scripts)" };

        var root = new RootCommand("Tug of War: pull the rope, one tap at a time.")
        {
            dataDir, size, frames, screenshot, scene, noVSync, wholeFrames, quality, stats, cheats, noMessageBox,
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

        // Where standard error reaches no one (started from a menu; the Windows program has no console), a start
        // that fails says why in a box as well; never in a run that a script or a test drives.
        bool boxWanted = Console.IsErrorRedirected && result.GetValue(frames) is null && !result.GetValue(noMessageBox);

        string dataFolder;
        try
        {
            dataFolder = dataDirPath ?? DataFolder.GetDefault("TugOfWar");
        }
        catch (IOException e)
        {
            string line = "No data folder: " + LogText.Sentence(e.Message) + " Give one with --data-dir.";
            Log.Error(line);
            ShowFailure(boxWanted, signals, line);
            return HostExitCode.Failure;
        }

        // A run may end asking for the game to start again (a save brought in from elsewhere is loaded so): a
        // new host, in the same process, reads everything afresh as a new launch would.
        while (true)
        {
            // A designer's file that does not read ends the start, but only once the log is open to say so too.
            string? contentProblem = null;
            var windowSize = result.GetValue(size);
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Title = GameIdentity.TITLE + " " + ProgramVersion.Short,
                AppId = GameIdentity.APP_ID,
                Aspect = GameIdentity.DESIGN_ASPECT,
                IconFile = "icon.png",
                DataFolder = dataFolder,
                Width = windowSize?.Width,
                Height = windowSize?.Height,
                MaxFrames = result.GetValue(frames),
                ScreenshotPath = screenshotPath,
                VSync = !result.GetValue(noVSync),
                WholeFrames = result.GetValue(wholeFrames),
                Quality = result.GetValue(quality) ?? RenderQuality.Auto,
                Signals = signals,
                Prepare = () => Prepare(contentProblem),
            });
            host.AddService(new DesktopAudioService());
            host.AddService(new GamepadInput());
            if (result.GetValue(frames) is not null)
            {
                // A measured run is a check: an error on the way must not pass as a clean exit.
                host.AddExitCheck(() => errors.Errors > 0 ? HostExitCode.ErrorLogged : HostExitCode.Ok);
            }

#if TEST_HOOKS
            // Test hook of debug builds, never in a player's: hold one frame ("FRAME:MILLISECONDS") to show what a
            // long frame does.
            if (FrameStall.Parse(Environment.GetEnvironmentVariable("TUGOFWAR_TEST_STALL_FRAME")) is { } stall)
            {
                host.AddService(stall);
            }
#endif

            try
            {
                GameContent.RegisterAll();
#if WITH_DEMOS
                DemoContent.RegisterAll();
#endif
            }
            catch (DataAssetException e)
            {
                // Named, not thrown at the player as a stack trace.
                contentProblem = e.Message;
            }

            GameOptions.Cheats = result.GetValue(cheats);
            string sceneName = result.GetValue(scene) ?? GameContent.START_SCENE;
            if (contentProblem is null && !SceneManager.CanLoad(sceneName))
            {
                return UsageError(root, $"--scene: no scene named '{sceneName}' (known: {string.Join(", ", SceneManager.SceneNames)})");
            }

            int exitCode = host.Run(() => SceneManager.LoadScene(sceneName));
            if (result.GetValue(stats))
            {
                PrintStats(host.FrameTimes, sceneName);
            }

            DebugLogger.Record($"{GameIdentity.TITLE} quits with exit code {exitCode}.");
            if (host.StartFailure is { } failure)
            {
                ShowFailure(boxWanted, signals, failure);
            }

            if (!host.World.App.RestartRequested || exitCode != HostExitCode.Ok)
            {
                return exitCode;
            }

            DebugLogger.Record($"{GameIdentity.TITLE} starts again to load the saved data.");
        }
    }

    private static void ShowFailure(bool boxWanted, CloseSignals signals, string line)
    {
        if (boxWanted)
        {
            // Nothing is left to save: while the box waits, a termination signal may end the program at once.
            signals.Dispose();
            FailureMessageBox.Show(GameIdentity.TITLE, line);
        }
    }

    // Once the data folder is the game's, before the saves are read and the window opens: the log opens, so a
    // start that cannot go on says why in the log as well.
    private static string? Prepare(string? contentProblem)
    {
        DebugLogger.OpenFile();
        DebugLogger.Record(string.Create(
            CultureInfo.InvariantCulture,
            $"{GameIdentity.TITLE} {ProgramVersion.Full} starts on {DateTime.UtcNow:yyyy-MM-dd} ({RuntimeInformation.RuntimeIdentifier}), data folder '{Platform.Application.PersistentDataPath}'."));
        if (contentProblem is not null)
        {
            return contentProblem;
        }

        try
        {
            GameContent.ReadDesignerData();
        }
        catch (DataAssetException e)
        {
            return e.Message;
        }

        return CheckFont();
    }

    // The game's font, read and checked before the window: the glyph parser trusts it blindly.
    private static string? CheckFont()
    {
        Font font;
        try
        {
            font = Font.Default;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return e.Message;
        }

        return TrueTypeCheck.Problem(font.Data) is { } problem ? $"{Font.DefaultAssetPath}: not a font the game can draw: {problem}." : null;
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
            $"Frame times ({sceneName}, {times.Count} frames): mean {times.Mean * 1000.0:0.000} ms, 99th percentile {times.Percentile(99.0) * 1000.0:0.000} ms, processor {times.ProcessorSeconds * 1000.0 / times.Count:0.000} ms a frame"));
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

    private static RenderQuality? ParseQuality(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        switch (text)
        {
            case "low":
                return RenderQuality.Low;
            case "medium":
                return RenderQuality.Medium;
            case "high":
                return RenderQuality.High;
            default:
                result.AddError($"--quality '{text}' is not one of low, medium, high");
                return null;
        }
    }

    private static int UsageError(RootCommand root, string message)
    {
        Console.Error.WriteLine("error: " + message);
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = Console.Error });
        return HostExitCode.UsageError;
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
