using System.Globalization;

namespace TBCore.Utils;

/// <summary>Version texts of the application: dot-separated decimal components.</summary>
public static class Application
{
    public static string GetApplicationVersion() => EmbededVersion.Version;

    /// <summary>The first <paramref name="depth"/> components, padded with ".0"; depth 1 or less gives the first.</summary>
    public static string GetApplicationVersion(int depth)
    {
        string[] components = EmbededVersion.Version.Split('.');
        if (depth <= 1)
        {
            return components[0];
        }

        var parts = new string[depth];
        for (int i = 0; i < depth; i++)
        {
            parts[i] = i < components.Length ? components[i] : "0";
        }

        return string.Join('.', parts);
    }

    /// <summary>
    /// True when <paramref name="version"/> is older than <paramref name="versionToCompare"/>, comparing as many
    /// components as versionToCompare has, each as a number (1.2.3 precedes 1.10.0). A missing component of
    /// version counts as 0.
    /// </summary>
    public static bool PrecedesVersion(string version, string versionToCompare)
    {
        ArgumentNullException.ThrowIfNull(version);
        ArgumentNullException.ThrowIfNull(versionToCompare);
        string[] mine = version.Split('.');
        string[] theirs = versionToCompare.Split('.');
        for (int i = 0; i < theirs.Length; i++)
        {
            int a = i < mine.Length ? ParseComponent(mine[i], version) : 0;
            int b = ParseComponent(theirs[i], versionToCompare);
            if (a != b)
            {
                return b > a;
            }
        }

        return false;
    }

    private static int ParseComponent(string component, string version)
    {
        if (!int.TryParse(component, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
        {
            throw new FormatException($"Version text '{version}' has a component '{component}' that is not a decimal number.");
        }

        return value;
    }
}
