/*
 * Turns the lock files of a build and a hand-kept table into the text of third-party notices.
 * LockFiles merges the resolved packages into one sorted list, NoticeTable loads notices.json with
 * the licence texts beside it, and NoticeWriter checks the two against each other before composing
 * the text. The check runs both ways: a carried package without a notice and a notice without a
 * carried package both stop the run. Expected failures surface as NoticeException, whose message
 * the program prints before returning 1. Nothing here writes to disk; the caller saves the
 * finished string.
 */
using System.Text;
using System.Text.Json;

namespace Notices;

/// <summary>
/// The message is shown to the user as it stands, on one line, so it has to name the file, package
/// or licence concerned.
/// </summary>
internal sealed class NoticeException(string message) : Exception(message);

/// <summary>A package a program was built with, as its lock file resolved it.</summary>
internal readonly record struct LockedPackage(string Id, string Version);

internal static class LockFiles
{
    /// <summary>Every package the lock files resolved, whatever the system it was for, once each.</summary>
    public static IReadOnlyList<LockedPackage> Packages(IEnumerable<string> paths)
    {
        // Keyed by package id ignoring case, so a package listed under several frameworks or files
        // appears once. The sort order carries through to the finished text, which keeps it stable
        // from run to run.
        var found = new SortedDictionary<string, LockedPackage>(StringComparer.OrdinalIgnoreCase);
        foreach (string path in paths)
        {
            JsonDocument lockFile;
            try
            {
                lockFile = JsonDocument.Parse(File.ReadAllText(path));
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                throw new NoticeException($"cannot read the lock file '{path}': {e.Message}");
            }

            using (lockFile)
            {
                if (!lockFile.RootElement.TryGetProperty("dependencies", out var frameworks))
                {
                    throw new NoticeException($"'{path}' is not a lock file: it has no dependencies");
                }

                // The nesting is dependencies, then framework, then package id, whose object holds
                // "type" and "resolved".
                foreach (var framework in frameworks.EnumerateObject())
                {
                    foreach (var package in framework.Value.EnumerateObject())
                    {
                        // The solution's own projects are the game, under its own licence.
                        if (package.Value.GetProperty("type").GetString() == "Project")
                        {
                            continue;
                        }

                        string version = package.Value.GetProperty("resolved").GetString() ?? "";
                        // The last entry read wins: if one file resolves a package to 1.0 and a
                        // later one to 1.1, the list holds 1.1.
                        found[package.Name] = new LockedPackage(package.Name, version);
                    }
                }
            }
        }

        return [.. found.Values];
    }
}

/// <summary>One thing the program carries: a package, or something inside one or beside it.</summary>
internal sealed record Notice(string Name, string Licence, string Copyright)
{
    /// <summary>The package this is inside of; null for the package itself or what no package brings.</summary>
    public string? Inside { get; init; }

    /// <summary>A file of the repository with the whole licence, instead of the licence's common text.</summary>
    public string? File { get; init; }
}

internal sealed class NoticeTable
{
    public required Dictionary<string, Notice> Packages { get; init; }

    /// <summary>Packages that build the program but put nothing of their own into it.</summary>
    public required HashSet<string> BuildOnly { get; init; }

    /// <summary>What the program carries that is no package of its own: the runtime, SDL inside its binding, the font.</summary>
    public required List<Notice> Carried { get; init; }

    /// <summary>Licence texts by their SPDX id.</summary>
    public required Dictionary<string, string> Texts { get; init; }

    /// <summary>
    /// Reads notices.json and each .txt file in the same folder; a missing required property or a
    /// value of the wrong JSON kind is reported as a NoticeException too.
    /// </summary>
    public static NoticeTable Load(string folder)
    {
        string path = Path.Combine(folder, "notices.json");
        try
        {
            using var json = JsonDocument.Parse(System.IO.File.ReadAllText(path));
            var root = json.RootElement;
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string file in Directory.GetFiles(folder, "*.txt"))
            {
                // The file name is the key, so MIT.txt serves the licence "MIT", matched with its
                // exact case. Trailing white space is cut to a single newline so that the gap
                // before the next entry is even.
                texts[Path.GetFileNameWithoutExtension(file)] = System.IO.File.ReadAllText(file).TrimEnd() + "\n";
            }

            return new NoticeTable
            {
                Packages = root.GetProperty("packages").EnumerateObject()
                    .ToDictionary(p => p.Name, p => Read(p.Name, p.Value), StringComparer.OrdinalIgnoreCase),
                BuildOnly = root.GetProperty("buildOnly").EnumerateArray().Select(e => e.GetString()!).ToHashSet(StringComparer.OrdinalIgnoreCase),
                Carried = [.. root.GetProperty("carried").EnumerateArray().Select(e => Read(e.GetProperty("name").GetString()!, e))],
                Texts = texts,
            };
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException or UnauthorizedAccessException)
        {
            throw new NoticeException($"cannot read the notices table '{path}': {e.Message}");
        }
    }

    private static Notice Read(string name, JsonElement e) =>
        new(name, e.GetProperty("licence").GetString()!, e.GetProperty("copyright").GetString()!)
        {
            Inside = e.TryGetProperty("inside", out var inside) ? inside.GetString() : null,
            File = e.TryGetProperty("file", out var file) ? file.GetString() : null,
        };
}

internal static class NoticeWriter
{
    public static string Write(NoticeTable table, IReadOnlyList<LockedPackage> packages, string repositoryRoot)
    {
        // Build-only packages drop out before both checks, so they need no notice, and one that
        // has a notice is reported as stale.
        var carried = packages.Where(p => !table.BuildOnly.Contains(p.Id)).ToList();
        var missing = carried.Where(p => !table.Packages.ContainsKey(p.Id)).Select(p => p.Id).ToList();
        if (missing.Count > 0)
        {
            throw new NoticeException($"no notice for {string.Join(", ", missing)}: add it to packaging/notices/notices.json");
        }

        // Ignores case as the table's own dictionaries do; otherwise an id spelt differently could
        // pass the first check and fail this one.
        var stale = table.Packages.Keys.Where(id => !carried.Any(p => string.Equals(p.Id, id, StringComparison.OrdinalIgnoreCase))).ToList();
        if (stale.Count > 0)
        {
            throw new NoticeException($"a notice for {string.Join(", ", stale)}, which the program no longer carries: take it out of packaging/notices/notices.json");
        }

        var text = new StringBuilder();
        text.Append("Tug of War is under the MIT licence (LICENSE). The program carries the following, each under its\n");
        text.Append("own licence.\n");
        // Packages come first in id order, then the carried things in the table's order. The
        // sequence is lazy, so a title that can't be built throws during the loop below, before
        // any text is returned.
        var entries = carried.Select(p => (Title: $"{p.Id} {p.Version} (NuGet package)", Notice: table.Packages[p.Id]))
            .Concat(table.Carried.Select(n => (Title: Title(n, carried), Notice: n)));
        foreach (var (title, notice) in entries)
        {
            text.Append('\n').Append(new string('=', 100)).Append('\n');
            text.Append(title).Append(", licence: ").Append(notice.Licence).Append('\n');
            text.Append(new string('=', 100)).Append("\n\n");
            if (notice.File is not null)
            {
                text.Append(ReadFile(repositoryRoot, notice.File));
                continue;
            }

            if (!table.Texts.TryGetValue(notice.Licence, out string? licence))
            {
                throw new NoticeException($"no text for the licence '{notice.Licence}' of {notice.Name}: add packaging/notices/{notice.Licence}.txt");
            }

            text.Append(notice.Copyright).Append("\n\n").Append(licence);
        }

        return text.ToString();
    }

    private static string Title(Notice notice, List<LockedPackage> carried)
    {
        if (notice.Inside is null)
        {
            return notice.Name;
        }

        var package = carried.FirstOrDefault(p => string.Equals(p.Id, notice.Inside, StringComparison.OrdinalIgnoreCase));
        // LockedPackage is a struct, so a failed search gives its default value, recognised by the
        // null Id, rather than null. A found package lends its version to the title, as in "Name
        // (inside Package 1.2.3)".
        return package.Id is null
            ? throw new NoticeException($"{notice.Name} is said to come inside {notice.Inside}, which the program no longer carries")
            : $"{notice.Name} (inside {package.Id} {package.Version})";
    }

    private static string ReadFile(string root, string relative)
    {
        string path = Path.Combine(root, relative);
        try
        {
            // Ends in one newline, like the common licence texts, to keep the spacing between
            // entries the same.
            return File.ReadAllText(path).TrimEnd() + "\n";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new NoticeException($"cannot read the licence file '{path}': {e.Message}");
        }
    }
}
