using System.Reflection;

namespace TugOfWar.Desktop;

/// <summary>
/// The program's version, set once for the whole build (Version in Directory.Build.props, with the commit it
/// was built from after a '+'). --version and the log print all of it, the window's title the version alone. The save data's own version is another
/// thing and does not follow it.
/// </summary>
internal static class ProgramVersion
{
    public static string Full { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>"0.1.0": the version without the commit, for the window's title; players need no commit there.</summary>
    public static string Short
    {
        get
        {
            int plus = Full.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? Full : Full[..plus];
        }
    }
}
