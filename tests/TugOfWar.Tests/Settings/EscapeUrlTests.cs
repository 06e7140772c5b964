/*
 * Checks that PopUpSettings.MyEscapeURL percent-encodes text as UTF-8 bytes, that the result
 * decodes back to the same text, and that null is refused.
 */
using TBUserInterface;

namespace TugOfWar.Tests.Settings;

public sealed class EscapeUrlTests
{
    /// <summary>
    /// Letters, digits and - _ . ~ stay as they are. The percent sign is escaped too, so "a%20b"
    /// becomes "a%2520b"; escape a text once only.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Tug-of_War.2~", "Tug-of_War.2~")]
    [InlineData("Hello world", "Hello%20world")]
    [InlineData("  ", "%20%20")]
    [InlineData("1+1=2", "1%2B1%3D2")]
    [InlineData("a%20b", "a%2520b")]
    [InlineData("mailto:me@x.io?subject=Hi & bye", "mailto%3Ame%40x.io%3Fsubject%3DHi%20%26%20bye")]
    [InlineData("line\nbreak/slash", "line%0Abreak%2Fslash")]
    [InlineData("café", "caf%C3%A9")]
    [InlineData("💪", "%F0%9F%92%AA")]
    public void Text_is_percent_encoded_as_UTF_8_with_spaces_as_percent_20(string text, string escaped) =>
        Assert.Equal(escaped, PopUpSettings.MyEscapeURL(text));

    [Fact]
    public void The_escape_decodes_back_to_the_text()
    {
        // Mixes non-ASCII characters with ones that have a meaning in URLs.
        const string text = "Feedback: ½ + ¼ = ¾ — \"quotes\" & <tags> #1 100%";
        Assert.Equal(text, Uri.UnescapeDataString(PopUpSettings.MyEscapeURL(text)));
    }

    [Fact]
    public void No_text_is_an_error_naming_the_argument() =>
        Assert.Equal("url", Assert.Throws<ArgumentNullException>(() => PopUpSettings.MyEscapeURL(null!)).ParamName);
}
