using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Desktop.Audio;

/// <summary>
/// ALSA writes its own lines to the terminal when it finds no card; SDL reports the same fault to us, and
/// we log it once. This hands ALSA a handler that drops its messages. Nothing happens where ALSA is absent.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        _installed = true;
        try
        {
            SetErrorHandler(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // The real handler is variadic; the extra arguments are simply never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);
}
