using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TugOfWar.Desktop.Tests;

/// <summary>The real desktop program, started as its own process with arguments passed as a list, never through a shell.</summary>
internal sealed class DesktopProgram : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _stderr = [];
    private readonly List<string> _stdout = [];
    /// <summary>
    /// Guards both line lists and carries the signal that a new line has come.
    /// </summary>
    private readonly object _gate = new();

    private DesktopProgram(Process process)
    {
        _process = process;
    }

    /// <summary>
    /// The program's build beside this one: the same configuration and framework folder under the program's
    /// project as this assembly has under its own, found at run time so the assembly names no folder.
    /// </summary>
    public static string ProgramPath => FindProgram();

    private static string FindProgram()
    {
        string here = AppContext.BaseDirectory;
        for (var folder = new DirectoryInfo(here); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "TugOfWar.slnx")))
            {
                string output = Path.GetRelativePath(Path.Combine(folder.FullName, "tests", "TugOfWar.Desktop.Tests"), here);
                string path = Path.GetFullPath(Path.Combine(folder.FullName, "src", "TugOfWar.Desktop", output, "TugOfWar.Desktop.dll"));
                return File.Exists(path)
                    ? path
                    : throw new InvalidOperationException($"The desktop program is not built at '{path}'; build TugOfWar.slnx first");
            }
        }

        throw new InvalidOperationException($"No TugOfWar.slnx above '{here}': the window tests run from the repository's build");
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public static DesktopProgram Start(IEnumerable<string> args, Action<IDictionary<string, string?>>? environment = null, string? programPath = null)
    {
        // The program is handed to the dotnet host as its first argument, and the program's own
        // arguments follow. DOTNET_HOST_PATH, where set, picks the host; otherwise dotnet is
        // looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(programPath ?? ProgramPath);
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        // The callback edits the child's copy of the environment, so the test process keeps its
        // own unchanged. It has to run before the start.
        environment?.Invoke(info.Environment);
        var process = new Process { StartInfo = info };
        var program = new DesktopProgram(process);
        // The handlers are attached before reading begins, so no line is missed. Reading both
        // streams in the background also keeps the program from blocking on a full pipe.
        process.ErrorDataReceived += (_, e) => program.Add(program._stderr, e.Data);
        process.OutputDataReceived += (_, e) => program.Add(program._stdout, e.Data);
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return program;
    }

    /// <summary>Runs to the end; a run that outlives the timeout is killed and fails the test.</summary>
    public static (int ExitCode, List<string> Stderr, List<string> Stdout) Run(IEnumerable<string> args, TimeSpan? timeout = null, Action<IDictionary<string, string?>>? environment = null, string? programPath = null)
    {
        using var program = Start(args, environment, programPath);
        int code = program.WaitForExit(timeout ?? TimeSpan.FromSeconds(30));
        return (code, program.Stderr, program.Stdout);
    }

    public List<string> Stderr
    {
        get
        {
            lock (_gate)
            {
                // Returns a copy, because the reader threads may still add to the list while the
                // caller goes through it.
                return [.. _stderr];
            }
        }
    }

    public List<string> Stdout
    {
        get
        {
            lock (_gate)
            {
                return [.. _stdout];
            }
        }
    }

    /// <summary>
    /// Kills the program and its children on timeout, then throws with the standard error so far,
    /// so that the test report shows how far it came.
    /// </summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not end within {timeout.TotalSeconds} s; stderr:\n{string.Join('\n', Stderr)}");
        }

        // The parameterless wait also drains the redirected output.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until a line of standard error satisfies the condition.</summary>
    public void WaitForStderr(Func<string, bool> condition, string what, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (true)
            {
                // The search starts from the first line again on each pass, so a line that came
                // before the call counts too.
                foreach (string line in _stderr)
                {
                    if (condition(line))
                    {
                        return;
                    }
                }

                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _process.HasExited)
                {
                    throw new TimeoutException($"No {what} on stderr within {timeout.TotalSeconds} s; stderr:\n{string.Join('\n', _stderr)}");
                }

                // Waiting releases the lock, which lets Add store a line and wake this loop. The
                // end of the process sends no such signal, so the wait is cut to 200 ms at most
                // and HasExited is checked again.
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    public const int SIGHUP = 1;
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    /// <summary>Whether this process ignores the signal, as it does when its parent did (Linux's /proc; false elsewhere).</summary>
    public static bool IgnoredHere(int signal)
    {
        const string Status = "/proc/self/status";
        if (File.Exists(Status))
        {
            foreach (string line in File.ReadLines(Status))
            {
                if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                {
                    ulong mask = ulong.Parse(line.AsSpan(7).Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
                    return (mask & (1UL << (signal - 1))) != 0;
                }
            }
        }

        return false;
    }

    /// <summary>Asks the program to end as a desktop session does on log-out: SIGTERM.</summary>
    public void Terminate() => Signal(SIGTERM);

    /// <summary>Sends a signal, unless the program has ended already.</summary>
    public void Signal(int signal)
    {
        if (!_process.HasExited && Kill(_process.Id, signal) != 0 && !_process.HasExited)
        {
            throw new InvalidOperationException($"Cannot signal process {_process.Id}");
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // Disposing a Process frees the handle but leaves the program running, so a test that
            // failed midway must kill it here.
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private void Add(List<string> lines, string? line)
    {
        // A null line marks the end of the stream, not an empty line.
        if (line is null)
        {
            return;
        }

        lock (_gate)
        {
            lines.Add(line);
            Monitor.PulseAll(_gate);
        }
    }

    [DllImport("libc.so.6", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
