using Platform.Diagnostics;

namespace Platform.Storage;

/// <summary>Where an application keeps its saved data on this machine.</summary>
public static class DataFolder
{
    private const long SystemOwner = 0;

    // Inside a user namespace (a sandboxed app) every owner outside it, the system's folders' included, shows
    // as this one, so it cannot be told from the system.
    private const long UnmappedOwner = 65534;

    private const int MaxLinksAbove = 40;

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
            Create(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException("Cannot create the data folder '" + folder + "': " + e.Message, e);
        }

        return folder;
    }

    /// <summary>Creates the folder, and any missing parent of it, for this user alone (mode 0700); one already there is left as it is.</summary>
    public static void Create(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            // The runtime gives the mode to the last folder alone: each missing parent is made on its own.
            var missing = new Stack<string>();
            for (string? path = Path.GetFullPath(folder); path is not null && !Directory.Exists(path); path = Path.GetDirectoryName(path))
            {
                missing.Push(path);
            }

            while (missing.Count > 0)
            {
                Directory.CreateDirectory(missing.Pop(), DataFolderFiles.PrivateFolderMode);
            }
        }
    }

    /// <summary>
    /// Creates the folder if need be, then makes sure no one but this user can change what is in it: a folder
    /// owned by another user, or one that others may write, would let them plant files and links where the
    /// game writes, so it is refused; one of this user's that only its group may write is made private.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be created, or others can write it; the message names the folder and its mode.</exception>
    public static void Prepare(string folder, IStorageCalls calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        Create(folder);
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // A link the player made to a folder elsewhere is followed: what counts is the folder it leads to.
        string target = Directory.ResolveLinkTarget(folder, returnFinalTarget: true)?.FullName ?? folder;
        if (calls.OfPath(target) is not { } facts)
        {
            throw new IOException("The data folder '" + folder + "' vanished as it was made.");
        }

        CheckFoldersAbove(Path.GetDirectoryName(Path.GetFullPath(folder)), calls, 0);
        if (target != folder)
        {
            CheckFoldersAbove(Path.GetDirectoryName(Path.GetFullPath(target)), calls, 0);
        }

        string mode = ModeText(facts.Mode);
        if (facts.Owner is { } owner && calls.CurrentUser is { } user && owner != user)
        {
            throw new IOException("The data folder '" + folder + "' belongs to another user (user " + owner.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + ", " + mode + "), who could change the saved game.");
        }

        const UnixFileMode othersWrite = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;
        if ((facts.Mode & othersWrite) == UnixFileMode.GroupWrite)
        {
            // Older builds made the folder with the user's umask, and a umask of 002 (user private groups) gives
            // 0775: a folder of the player's own that only its group may write is made private, not refused.
            File.SetUnixFileMode(target, DataFolderFiles.PrivateFolderMode);
            Log.Warning("The data folder '" + folder + "' could be written by its group (" + mode + "); it is now yours alone (mode 0700).");
        }
        else if ((facts.Mode & othersWrite) != 0)
        {
            string who = (facts.Mode & othersWrite) == othersWrite ? "group and others" : "others";
            throw new IOException("The data folder '" + folder + "' can be written by " + who + " (" + mode + "), who could change the saved game; make it yours alone with chmod 700.");
        }
    }

    /// <summary>
    /// The folders the data folder is reached through, up to the root, and those their links lead to. Whoever
    /// may rename what is in one of them could put another folder, or a link to one, in the data folder's
    /// place, and the game would write its files there: each must be this user's or the system's, and one
    /// others may write must keep them from renaming what is not theirs (the sticky bit, as /tmp has). A folder
    /// only the group may write is allowed: under user private groups that group is the user alone.
    /// </summary>
    private static void CheckFoldersAbove(string? path, IStorageCalls calls, int links)
    {
        for (; path is not null; path = Path.GetDirectoryName(path))
        {
            if (calls.OfPath(path) is not { } facts)
            {
                continue;
            }

            if (facts.Kind == FileKind.Link)
            {
                if (links >= MaxLinksAbove)
                {
                    throw new IOException("The folder '" + path + "' above the data folder is reached through too many links.");
                }

                if (Directory.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName is { } target)
                {
                    CheckFoldersAbove(target, calls, links + 1);
                }

                continue;
            }

            string mode = ModeText(facts.Mode);
            if (facts.Owner is { } owner && calls.CurrentUser is { } user && owner != user && owner != SystemOwner && owner != UnmappedOwner)
            {
                throw new IOException("The folder '" + path + "', above the data folder, belongs to another user (user "
                    + owner.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", " + mode + "), who could put another folder in the data folder's place.");
            }

            if ((facts.Mode & UnixFileMode.OtherWrite) != 0 && (facts.Mode & UnixFileMode.StickyBit) == 0)
            {
                throw new IOException("The folder '" + path + "', above the data folder, can be written by others (" + mode
                    + ") and has no sticky bit, so they could put another folder in the data folder's place.");
            }
        }
    }

    private static string ModeText(UnixFileMode mode) => "mode " + Convert.ToString((int)mode & 0xFFF, 8).PadLeft(4, '0');

    private static bool IsInside(string path, string folder)
    {
        string prefix = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return path.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }
}
