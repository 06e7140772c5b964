namespace Platform.Storage;

/// <summary>Where an application keeps its saved data on this machine.</summary>
public static class DataFolder
{
    /// <summary>
    /// The user's local application data folder joined with <paramref name="applicationName"/>, created if missing.
    /// </summary>
    /// <exception cref="ArgumentException">The name is not a single plain folder name.</exception>
    /// <exception cref="IOException">The machine has no such folder for this user, or it cannot be created.</exception>
    public static string GetDefault(string applicationName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationName);
        if (applicationName is "." or ".." || applicationName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || applicationName.Contains('/') || applicationName.Contains('\\'))
        {
            throw new ArgumentException("'" + applicationName + "' is not a plain folder name.", nameof(applicationName));
        }

        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (root.Length == 0)
        {
            throw new IOException("This user has no local application data folder (is HOME set?).");
        }

        string folder = Path.Combine(root, applicationName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException("Cannot create the data folder '" + folder + "': " + e.Message, e);
        }

        return folder;
    }
}
