using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// The signals that ask a desktop program to end, turned into a close request the host reads every frame:
/// SIGINT (Ctrl+C), SIGTERM (a log-out, a kill) and SIGHUP (the terminal it was started from closed). Made on
/// the program's first line and kept to its last, a signal that comes before the window opens or while the
/// game saves on its way out is a request like any other, never the end of the process.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile bool _requested;

    public CloseSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A system without this signal cannot send it either.
            }
        }
    }

    /// <summary>A signal has asked the program to end; safe from any thread.</summary>
    public bool Requested => _requested;

    /// <summary>Gives the signals back to the system: from here on one ends the process at once.</summary>
    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Saving on the way out matters more than dying at once.
        context.Cancel = true;
        _requested = true;
    }
}
