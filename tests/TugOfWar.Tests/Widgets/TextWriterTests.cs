/*
 * Checks how a message is typed into a caption over successive frames, and the callback and talk
 * sound that go with it. A test builds a writer on a caption, calls SetText, which shows the first
 * step at once, and then advances the shared host one frame for each further step. The audio scope
 * supplies that host and the talk sound, which the constructor sets before any writer exists;
 * disposing the scope ends the test's environment.
 */
using Platform.UI;
using TBAudio;
using TugOfWar.Tests.Audio;
using Writer = TBGameplay.TextWriter;

namespace TugOfWar.Tests.Widgets;

public sealed class TextWriterTests : IDisposable
{
    private readonly AudioScope m_scope = new();

    public TextWriterTests() => m_scope.Sounds.Talk = AudioScope.Level(1f, 5f, "talk");

    public void Dispose() => m_scope.Dispose();

    private static Writer Writer(bool richText = true) =>
        WidgetKit.Make<Writer>(w =>
        {
            w.SceneObject.AddComponent<UIText>().RichText = richText;
            w.m_letterPause = 0.05f;
        });

    /// <summary>The caption after the first step and after each further frame, until it stops changing.</summary>
    private List<string> Typed(Writer writer)
    {
        var text = writer.m_textComp!;
        var seen = new List<string> { text.Text };
        for (int i = 0; i < 100; i++)
        {
            m_scope.Host.Step();
            if (text.Text == seen[^1])
            {
                return seen;
            }

            seen.Add(text.Text);
        }

        return seen;
    }

    /// <summary>
    /// The last three cases fall back to single characters: rich text is off, the tag is never
    /// closed, or its name has two letters.
    /// </summary>
    [Theory]
    [InlineData("abc", true, "a|ab|abc")]
    [InlineData("x<b>y</b>z", true, "x|x<b>y</b>|x<b>y</b>z")]
    [InlineData("<i>ab</i>", true, "<i>ab</i>")]
    [InlineData("<b>y</b>", false, "<|<b|<b>|<b>y|<b>y<|<b>y</|<b>y</b|<b>y</b>")]
    [InlineData("<b>yz", true, "<|<b|<b>|<b>y|<b>yz")]
    [InlineData("<bb>y</bb>", true, "<|<b|<bb|<bb>|<bb>y|<bb>y<|<bb>y</|<bb>y</b|<bb>y</bb|<bb>y</bb>")]
    public void One_letter_tags_are_typed_with_their_span_in_one_step_and_anything_else_by_character(string message, bool richText, string steps)
    {
        var writer = Writer(richText);
        writer.SetText(message);
        Assert.Equal(steps.Split('|'), Typed(writer));
    }

    [Fact]
    public void The_callback_comes_one_pause_after_the_last_character()
    {
        var writer = Writer();
        int called = 0;
        writer.SetText("ab", () => called++);
        m_scope.Host.Step();
        Assert.Equal("ab", writer.m_textComp!.Text);
        Assert.Equal(0, called);
        m_scope.Host.Step();
        Assert.Equal(1, called);
    }

    [Fact]
    public void Finishing_shows_the_whole_message_and_never_calls_back()
    {
        var writer = Writer();
        int called = 0;
        writer.SetText("hello there", () => called++);
        m_scope.Host.Step();
        writer.FinishMessage();
        Assert.Equal("hello there", writer.m_textComp!.Text);
        m_scope.Host.StepFrames(20);
        Assert.Equal(0, called);
    }

    [Fact]
    public void A_new_message_replaces_the_one_being_typed_without_its_callback_and_clearing_lets_typing_go_on()
    {
        var writer = Writer();
        int first = 0;
        writer.SetText("first", () => first++);
        m_scope.Host.Step();
        writer.SetText("abcd");
        Assert.Equal("a", writer.m_textComp!.Text);
        m_scope.Host.Step();
        writer.ClearMessage();
        // The caption held "ab" when it was cleared. Clearing empties the display but not the
        // position in the message, so the next steps add "c" and "d" to an empty caption.
        Assert.Equal(["", "c", "cd"], Typed(writer));
        m_scope.Host.StepFrames(10);
        Assert.Equal(0, first);
    }

    [Fact]
    public void The_talk_sound_plays_on_every_second_step()
    {
        var writer = Writer();
        var sfx = m_scope.Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX);
        var playedAt = new List<bool>();
        writer.SetText("abcd");
        for (int step = 0; step < 4; step++)
        {
            // Step 0 is the one SetText has already made, so no frame is run for it.
            if (step > 0)
            {
                m_scope.Host.Step();
            }

            playedAt.Add(sfx.IsPlaying && sfx.Clip == m_scope.Sounds.Talk!.audioClip);
            // Silences the channel so that a clip still playing from this step is not counted for
            // the next one.
            m_scope.Manager.Stop(AudioManager.CHANNEL_SFX);
        }

        Assert.Equal([false, true, false, true], playedAt);
    }
}
