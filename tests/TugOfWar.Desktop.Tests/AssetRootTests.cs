/*
 * Checks how DefaultAssetRoot picks a folder from what exists on disk, by asking twice about one
 * bundle-shaped tree.
 */
using Platform.Desktop;

namespace TugOfWar.Desktop.Tests;

public sealed class AssetRootTests
{
    [Fact]
    public void Assets_are_read_beside_the_program_or_from_the_resources_of_its_macos_bundle()
    {
        using var folder = new TempFolder();
        string program = Directory.CreateDirectory(folder.File(Path.Combine("Tug of War.app", "Contents", "MacOS"))).FullName;
        string resources = Directory.CreateDirectory(folder.File(Path.Combine("Tug of War.app", "Contents", "Resources", "assets"))).FullName;

        string bundled = DesktopHostOptions.DefaultAssetRoot(program);
        // The bundle's Resources/assets still exists here, so the second answer also shows that a
        // folder beside the program wins over it.
        Directory.CreateDirectory(Path.Combine(program, "assets"));
        string beside = DesktopHostOptions.DefaultAssetRoot(program);

        Assert.Equal(resources, bundled);
        Assert.Equal(Path.Combine(program, "assets"), beside);
    }
}
