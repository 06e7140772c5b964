namespace Platform.Storage;

/// <summary>Where an application keeps its saved data on this machine.</summary>
public static class DataFolder
{
    /// <summary>
    /// The user's local application data folder joined with <paramref name="applicationName"/>, created if missing.
    /// A missing home folder is not created: that is a broken account, not a first start.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not a single plain folder name.</exception>
    /// <exception cref="IOException">The machine has no such folder for this user, or it cannot be created; the message names the folder.</exception>
    public static string GetDefault(string applicationName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationName);
        if (applicationName is "." or ".." || applicationName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || applicationName.Contains('/') || applicationName.Contains('\\'))
        {
            throw new ArgumentException("'" + applicationName + "' is not a plain folder name.", nameof(applicationName));
        }

        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (root.Length == 0)
        {
            throw new IOException("This user has no local application data folder (is HOME set?).");
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (home.Length > 0 && IsInside(root, home) && !Directory.Exists(home))
        {
            throw new IOException("The home folder '" + home + "' does not exist, so there is no data folder '" + Path.Combine(root, applicationName) + "'.");
        }

        string folder = Path.Combine(root, applicationName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException("Cannot create the data folder '" + folder + "': " + e.Message, e);
        }

        return folder;
    }

    private static bool IsInside(string path, string folder)
    {
        string prefix = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }
}
