/*
 * Pins the stored form of the longs and booleans that PlayerPrefsExtension keeps in the
 * preferences store, by writing through one class and reading through the other. Longs are text,
 * booleans are integers, and each has its own rule for when the default applies. The scope gives
 * each test an empty store.
 */
using Platform.Storage;
using TBGameplay;

namespace TugOfWar.Tests.SaveData;

public sealed class PlayerPrefsExtensionTests : IDisposable
{
    private readonly SaveDataScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    [Theory]
    [InlineData(-5L, "-5")]
    [InlineData(0L, "0")]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void Long_values_are_stored_as_plain_decimal_text_and_read_back_exactly(long value, string text)
    {
        PlayerPrefsExtension.SetLong("Resource_1", value);

        Assert.Equal(text, Preferences.GetString("Resource_1"));
        Assert.Equal(value, PlayerPrefsExtension.GetLong("Resource_1", 77));
    }

    [Fact]
    public void Missing_or_empty_text_reads_as_the_default_and_other_text_as_zero()
    {
        // 77 is stored nowhere, so reading it back can only mean the default was used.
        Assert.Equal(77, PlayerPrefsExtension.GetLong("missing", 77));
        Preferences.SetString("empty", "");
        Assert.Equal(77, PlayerPrefsExtension.GetLong("empty", 77));
        Preferences.SetString("letters", "abc");
        // Text that is present but is no number gives 0 and not the default.
        Assert.Equal(0, PlayerPrefsExtension.GetLong("letters", 77));
    }

    [Fact]
    public void Booleans_are_the_integers_1_and_0_and_only_1_reads_true()
    {
        PlayerPrefsExtension.SetBool("on", true);
        PlayerPrefsExtension.SetBool("off", false);
        Preferences.SetInt("two", 2);

        Assert.Equal(1, Preferences.GetInt("on"));
        Assert.Equal(0, Preferences.GetInt("off"));
        Assert.True(PlayerPrefsExtension.GetBool("on"));
        // The default is the opposite of the expected result here, so a read that fell back to it
        // would fail.
        Assert.False(PlayerPrefsExtension.GetBool("off", true));
        Assert.False(PlayerPrefsExtension.GetBool("two", true));
        Assert.True(PlayerPrefsExtension.GetBool("missing", true));
        Assert.False(PlayerPrefsExtension.GetBool("missing"));
    }
}
