using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;

namespace Platform.Desktop;

/// <summary>
/// Xlib's own answer to a protocol error is to print it and end the process on the spot, which loses
/// whatever the game had not saved yet. A window destroyed by another program makes the next swap fail
/// with BadDrawable; this catches such errors instead, so the host can close the game as a close button
/// would: with its pause, quit message and save. A connection that breaks (the window's program killed
/// from outside, as xkill does) cannot be survived, since Xlib ends the process once told; the host's save
/// runs first. Nothing happens outside X11.
/// </summary>
internal static unsafe partial class X11ErrorTrap
{
    // The codes of X's core protocol for a window or drawable that no longer exists.
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static bool _installed;
    private static Action? _connectionLost;
    private static int _windowLost;
    private static int _lastError;
    private static int _lastRequest;
    private static int _otherError;
    private static int _otherRequest;

    /// <summary>
    /// Catches X errors from here on, when SDL drives an X11 display; <paramref name="connectionLost"/> runs
    /// on the main thread when the display connection breaks, just before the process ends.
    /// </summary>
    public static void Install(Action connectionLost)
    {
        _connectionLost = connectionLost;
        if (_installed || !OperatingSystem.IsLinux() || SDL3.SDL_GetCurrentVideoDriver() != "x11")
        {
            return;
        }

        try
        {
            SetErrorHandler(&OnError);
            SetIOErrorHandler(&OnConnectionLost);
            _installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>True once, after X reported that a window or drawable of ours is gone; names the error.</summary>
    public static bool TakeWindowLoss(out string what)
    {
        if (Interlocked.Exchange(ref _windowLost, 0) == 0)
        {
            what = "";
            return false;
        }

        string name = _lastError == BadWindow ? "BadWindow" : "BadDrawable";
        what = $"X error {name}, request {_lastRequest}";
        return true;
    }

    /// <summary>True once for the first other X error caught (Xlib would have ended the game on it); names it.</summary>
    public static bool TakeOtherError(out string what)
    {
        // -1 once reported: one line is enough.
        int code = Volatile.Read(ref _otherError);
        if (code <= 0)
        {
            what = "";
            return false;
        }

        Volatile.Write(ref _otherError, -1);
        what = $"X error {code}, request {_otherRequest}";
        return true;
    }

    // XErrorEvent on 64-bit: int type, Display*, XID resource, unsigned long serial, then the codes as bytes.
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    // Returning lets the program go on; the frame loop looks at what was recorded.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, XErrorEvent* error)
    {
        byte code = error->ErrorCode;
        if (code is BadWindow or BadDrawable)
        {
            _lastError = code;
            _lastRequest = error->RequestCode;
            Interlocked.Exchange(ref _windowLost, 1);
        }
        else if (_otherError == 0)
        {
            _otherRequest = error->RequestCode;
            Interlocked.Exchange(ref _otherError, code);
        }

        return 0;
    }

    // Xlib ends the process when this returns; the save comes first, once.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(IntPtr display)
    {
        Action? save = Interlocked.Exchange(ref _connectionLost, null);
        try
        {
            save?.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"error: Saving after the display connection broke failed: {e.GetType().Name}: {e.Message}");
        }

        return 0;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    private static partial IntPtr SetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport("libX11.so.6", EntryPoint = "XSetErrorHandler")]
    private static partial IntPtr SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);
}
