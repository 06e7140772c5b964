/*
 * Checks that DataFolder.GetDefault creates a named folder under local application data and
 * refuses names that are not a single folder.
 */
using Platform.Storage;

namespace Platform.Tests.Storage;

public sealed class DataFolderTests
{
    [Fact]
    public void The_default_folder_is_created_under_local_application_data()
    {
        // The folder is made in the user's real data area, so a random name keeps it from meeting
        // an existing one.
        string name = "platform-tests-" + Guid.NewGuid().ToString("N");
        string folder = DataFolder.GetDefault(name);
        try
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            Assert.Equal(Path.Combine(root, name), folder);
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            // This delete is not recursive, so it fails if the folder holds anything.
            Directory.Delete(folder);
        }
    }

    [Theory]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData(" ")]
    public void A_name_that_is_not_one_plain_folder_is_refused(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => DataFolder.GetDefault(name));
    }
}
