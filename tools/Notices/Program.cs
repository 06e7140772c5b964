using Notices;

// Writes THIRD-PARTY-NOTICES.txt for a release archive from the program's lock files and the notices
// table (packaging/notices/notices.json): a package the program carries with no notice, or a notice of a
// package it no longer carries, ends the run with one line naming it, so the file cannot drift.
// Usage: Notices OUTPUT LOCKFILE...
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: Notices OUTPUT LOCKFILE...");
    return 2;
}

try
{
    string root = RepositoryRoot();
    var table = NoticeTable.Load(Path.Combine(root, "packaging", "notices"));
    string text = NoticeWriter.Write(table, LockFiles.Packages(args[1..]), root);
    File.WriteAllText(args[0], text);
    Console.WriteLine($"{args[0]}: {text.Length} characters");
    return 0;
}
catch (NoticeException e)
{
    Console.Error.WriteLine("notices: " + e.Message);
    return 1;
}

static string RepositoryRoot()
{
    for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
    {
        if (File.Exists(Path.Combine(dir, "TugOfWar.slnx")))
        {
            return dir;
        }
    }

    throw new NoticeException("no TugOfWar.slnx above " + AppContext.BaseDirectory + ": run the tool from the repository's build");
}
