/*
 * Starts the helper under the dotnet host and talks to it over redirected pipes: mode and folder
 * go in as arguments, answers come back as lines, and closing its input is the cue to finish.
 * Reading a line and waiting for the exit code give up after 30 seconds, so a stuck helper fails
 * the test instead of hanging the run.
 */
using System.Diagnostics;

namespace Platform.Tests.Storage;

/// <summary>Runs the storage helper program (Platform.Tests.FlushChild) as a separate process.</summary>
internal sealed class ChildProcess : IDisposable
{
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(30);

    private readonly Process _process;

    public ChildProcess(string mode, string folder)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Platform.Tests.FlushChild.dll"));
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(folder);
        _process = Process.Start(start) ?? throw new InvalidOperationException("the helper process did not start");
    }

    public string ReadLine()
    {
        // A plain ReadLine has no time limit; waiting on the task adds one.
        var line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(LineTimeout))
        {
            throw new TimeoutException("the helper process said nothing within " + LineTimeout);
        }

        // A null line means the output ended. Returning the exit code as text makes a failed
        // comparison show how the helper ended.
        return line.Result ?? "(end of output, exit code " + ExitCode() + ")";
    }

    public void CloseInput() => _process.StandardInput.Close();

    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        // Kill does not wait for the process to be gone, and callers count on its locks being free
        // on return.
        _process.WaitForExit();
    }

    public int ExitCode()
    {
        if (!_process.WaitForExit(LineTimeout))
        {
            throw new TimeoutException("the helper process did not exit");
        }

        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host))
        {
            return host;
        }

        // The running process serves only if it is dotnet itself, not a test host with its own
        // executable. Otherwise "dotnet" is looked up on the path.
        string? self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
