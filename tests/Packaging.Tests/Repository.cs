/*
 * Finds the checkout on disk and gives tests paths into it, a way to run external tools, and
 * throwaway folders. The root is searched for once, when the static class is first used, and the
 * paths into the checkout are built on it. Both classes here have a member called File, so the
 * framework's own class is written out as System.IO.File.
 */
using System.Diagnostics;

namespace Packaging.Tests;

/// <summary>The checkout these tests were built from, and its tools run with arguments as a list.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string File(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary>
    /// The name is matched exactly in each PATH folder and no extension is tried, so on Windows the
    /// caller must pass one such as .exe. An unset PATH counts as nothing installed.
    /// </summary>
    public static bool IsInstalled(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(folder => folder.Length > 0 && System.IO.File.Exists(Path.Combine(folder, tool)));

    /// <summary>Runs a program to its end: its exit code, standard output and standard error.</summary>
    public static (int Code, string Stdout, string Stderr) Run(string program, IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // The callback edits the environment inherited from this process, and must do so before
        // the start to have effect.
        environment?.Invoke(info.Environment);
        using var process = Process.Start(info)!;
        // Both pipes are drained while the program runs. Waiting first would hang once a program
        // filled one pipe's buffer and blocked on writing.
        var stdout = process.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = process.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within a minute");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Walks up from the test binaries' folder to the first one holding the solution file.
    /// </summary>
    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(folder.FullName, "TugOfWar.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("No TugOfWar.slnx above " + AppContext.BaseDirectory);
    }
}

/// <summary>A fresh folder for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tugofwar-packaging-tests-").FullName;

    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        // A file still held open must not fail a test that has already passed, so an IOException
        // leaves the folder behind.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
