using System.Reflection;
using System.Runtime.InteropServices;
using SDL;

namespace Platform.Desktop;

/// <summary>
/// Loads the SDL library a download carries by its full path beside the program. Looked up by its name
/// instead, the system would search LD_LIBRARY_PATH first (where an empty entry means the working folder),
/// so a file of that name in whatever folder the game was started from would run as part of it.
/// </summary>
public static class NativeLibraries
{
    private const string Sdl = "SDL3";

    /// <summary>Call before anything calls SDL, on the program's first line.</summary>
    public static void LoadFromProgramFolder() =>
        NativeLibrary.SetDllImportResolver(typeof(SDL3).Assembly, Resolve);

    /// <summary>The SDL library beside the program, or null where there is none (a development build keeps it
    /// under runtimes/, where the runtime's own lookup finds it by its full path).</summary>
    public static string? BundledSdl()
    {
        string path = Path.Combine(AppContext.BaseDirectory, SdlFileName());
        return File.Exists(path) ? path : null;
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath) =>
        name == Sdl && BundledSdl() is { } path ? NativeLibrary.Load(path) : IntPtr.Zero;

    private static string SdlFileName() =>
        OperatingSystem.IsWindows() ? "SDL3.dll" : OperatingSystem.IsMacOS() ? "libSDL3.dylib" : "libSDL3.so";
}
