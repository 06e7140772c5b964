using System.Diagnostics;

namespace TugOfWar.Desktop.Tests;

/// <summary>What window tests need from the machine: an X display, and xdotool to drive it.</summary>
internal static class Display
{
    /// <summary>
    /// Looks at the variable alone and does not try to connect; an empty value counts as no
    /// display.
    /// </summary>
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static void SkipIfNone() =>
        Assert.SkipUnless(Available, "No DISPLAY: window tests need an X server (run the tests under xvfb-run)");

    public static void SkipIfNoXdotool() =>
        Assert.SkipUnless(Xdotool.IsInstalled, "xdotool is not installed: it plays the clicks");
}

/// <summary>xdotool, run with arguments as a list.</summary>
internal static class Xdotool
{
    public static bool IsInstalled => Tool.IsInstalled("xdotool");

    public static string Run(TimeSpan timeout, params string[] args)
    {
        // A search walks every window of the display, and one that closes during the walk (the last test's
        // game on its way out) fails it with BadWindow: that walk is taken again.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return Tool.Run("xdotool", timeout, args);
            }
            catch (InvalidOperationException e) when (attempt < 5 && e.Message.Contains("BadWindow", StringComparison.Ordinal))
            {
                Thread.Sleep(200);
            }
        }
    }
}

/// <summary>A command-line tool of the X display, run with arguments as a list; its output, trimmed.</summary>
internal static class Tool
{
    public static bool IsInstalled(string tool)
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator);
        foreach (string folder in folders)
        {
            // Empty PATH entries are passed over, since combining one with the name would look in
            // the current folder.
            if (folder.Length > 0 && File.Exists(Path.Combine(folder, tool)))
            {
                return true;
            }
        }

        return false;
    }

    public static string Run(string tool, TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        // Both streams are read while the tool runs; otherwise it could fill a pipe and hang until
        // the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }

        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({process.ExitCode}): {error.Result}");
        }

        // Result waits until the stream has ended, so the text is complete.
        return output.Result.Trim();
    }
}
