/*
 * Checks the licence notices against the real lock files and the real notice table of the
 * checkout. LockFiles.Packages reads the locked packages, NoticeWriter.Write joins them with the
 * table into one text, and a mismatch in either direction must throw a NoticeException. The
 * expected messages are compared whole, so rewording one means changing it here too.
 */
using Notices;

namespace Packaging.Tests;

public sealed class NoticesTests
{
    /// <summary>
    /// Both lock files are read together, so a package named in just one of them still needs its
    /// notice.
    /// </summary>
    private static readonly string[] ProgramLockFiles =
    [
        Repository.File("src", "TugOfWar.Desktop", "packages.lock.json"),
        Repository.File("src", "TugOfWar.Desktop", "packages.linux-x64-aot.lock.json"),
    ];

    [Fact]
    public void The_notices_name_every_package_the_program_carries_at_its_locked_version_with_its_licence()
    {
        var packages = LockFiles.Packages(ProgramLockFiles);

        string text = NoticeWriter.Write(Table(), packages, Repository.Root);

        Assert.NotEmpty(packages);
        // Packages the table marks as build-only are not expected in the text.
        foreach (var package in packages.Where(p => !Table().BuildOnly.Contains(p.Id)))
        {
            // The newlines on both sides make this match a whole line, so version 1.0 is not
            // satisfied by a line for 1.0.1.
            Assert.Contains($"\n{package.Id} {package.Version} (NuGet package), licence: {Table().Packages[package.Id].Licence}\n", text, StringComparison.Ordinal);
        }

        // The Opus decoder's own BSD licence, word for word.
        Assert.Contains("Neither the name of Internet Society, IETF or IETF Trust", text, StringComparison.Ordinal);

        // The version is left open because it follows the lock file; the rest of the line is
        // fixed.
        Assert.Matches(@"\nSDL3, the native library \(inside ppy\.SDL3-CS [0-9.]+\), licence: Zlib\n", text);
        Assert.Contains("Sam Lantinga", text, StringComparison.Ordinal);
        Assert.Contains("The .NET runtime", text, StringComparison.Ordinal);
        Assert.Contains("The goals of the Open Font License (OFL)", text, StringComparison.Ordinal);
        Assert.DoesNotContain("ILCompiler", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_package_without_a_notice_or_a_notice_of_a_package_no_longer_carried_stops_the_notices()
    {
        var packages = LockFiles.Packages(ProgramLockFiles);
        // Each list differs from the real one by a single package, so the exception can only come
        // from that package.
        LockedPackage[] added = [.. packages, new LockedPackage("Some.New.Package", "1.0.0")];
        LockedPackage[] dropped = [.. packages.Where(p => p.Id != "System.CommandLine")];

        var missing = Assert.Throws<NoticeException>(() => NoticeWriter.Write(Table(), added, Repository.Root));
        var stale = Assert.Throws<NoticeException>(() => NoticeWriter.Write(Table(), dropped, Repository.Root));

        Assert.Equal("no notice for Some.New.Package: add it to packaging/notices/notices.json", missing.Message);
        Assert.Equal("a notice for System.CommandLine, which the program no longer carries: take it out of packaging/notices/notices.json", stale.Message);
    }

    [Fact]
    public void A_damaged_lock_file_is_named()
    {
        using var temp = new TempFolder();
        // This is valid JSON without a dependencies property, so the fault reported is the missing
        // content and not the syntax.
        File.WriteAllText(temp.File("packages.lock.json"), "{ \"version\": 2 }");

        var e = Assert.Throws<NoticeException>(() => LockFiles.Packages([temp.File("packages.lock.json")]));

        Assert.Equal($"'{temp.File("packages.lock.json")}' is not a lock file: it has no dependencies", e.Message);
    }

    private static NoticeTable Table() => NoticeTable.Load(Repository.File("packaging", "notices"));
}
