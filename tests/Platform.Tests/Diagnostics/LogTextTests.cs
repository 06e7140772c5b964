using Platform.Diagnostics;

namespace Platform.Tests.Diagnostics;

public sealed class LogTextTests
{
    // The system's own messages, as the lock's and the folder's errors carry them into a line with more to say.
    [Theory]
    [InlineData("Too many levels of symbolic links : '/home/u/TugOfWar/data.lock'", "Too many levels of symbolic links : '/home/u/TugOfWar/data.lock'.")]
    [InlineData("Access to the path '/x/data.lock' is denied.", "Access to the path '/x/data.lock' is denied.")]
    [InlineData("Disk full! ", "Disk full!")]
    [InlineData("Is a directory?", "Is a directory?")]
    [InlineData("", "")]
    public void A_message_ends_as_a_sentence_so_the_next_one_does_not_run_into_it(string message, string sentence) =>
        Assert.Equal(sentence, LogText.Sentence(message));
}
