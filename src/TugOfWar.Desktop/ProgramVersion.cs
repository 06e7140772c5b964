using System.Reflection;

namespace TugOfWar.Desktop;

/// <summary>
/// The program's version, set once for the whole build (Version in Directory.Build.props, with the commit it
/// was built from after a '+'). --version prints the same attribute. The save data's own version is another
/// thing and does not follow it.
/// </summary>
internal static class ProgramVersion
{
    public static string Full { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>"0.1.0 (1a2b3c4)": the version and the first seven characters of the commit, when known.</summary>
    public static string ForTitle
    {
        get
        {
            int plus = Full.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0)
            {
                return Full;
            }

            string commit = Full[(plus + 1)..];
            return $"{Full[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
        }
    }
}
