using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;

namespace Platform.Desktop;

/// <summary>
/// Xlib's own answer to a protocol error is to print it and end the process on the spot, which loses
/// whatever the game had not saved yet. A window destroyed by another program makes the next swap fail
/// with BadDrawable; this catches such errors instead, so the host can close the game as a close button
/// would: with its pause, quit message and save. Nothing happens outside X11.
/// </summary>
internal static unsafe partial class X11ErrorTrap
{
    // The codes of X's core protocol for a window or drawable that no longer exists.
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static bool _installed;
    private static int _windowLost;
    private static int _lastError;
    private static int _lastRequest;
    private static int _otherError;
    private static int _otherRequest;

    /// <summary>Catches X errors from here on, when SDL drives an X11 display.</summary>
    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux() || SDL3.SDL_GetCurrentVideoDriver() != "x11")
        {
            return;
        }

        try
        {
            SetErrorHandler(&OnError);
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

    [LibraryImport("libX11.so.6", EntryPoint = "XSetErrorHandler")]
    private static partial IntPtr SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);
}
