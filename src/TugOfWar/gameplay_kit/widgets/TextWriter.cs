using System.Collections;
using Platform.UI;
using TBCore;

namespace TBGameplay;

/// <summary>
/// Types a message into a caption one character per step, with a talk sound every second step. A span in a
/// one-letter style tag (bold, italic) is written in one step, so half-typed markup never shows.
/// </summary>
public sealed class TextWriter : Behaviour
{
    internal float m_letterPause = 0.015f;
    internal string? m_message;
    internal UIText? m_textComp;
    internal bool m_sound;
    private Routine? m_typing;

    protected override void Awake() => m_textComp ??= GetComponent<UIText>();

    /// <summary>Starts typing a message afresh; typing in progress stops without its callback.</summary>
    public void SetText(string text, Action? callback = null)
    {
        StopRoutine(m_typing);
        Text.Text = string.Empty;
        m_message = text;
        m_typing = StartRoutine(Type(text, callback));
    }

    /// <summary>Shows the whole message at once; the callback of the interrupted typing is not called.</summary>
    public void FinishMessage()
    {
        StopRoutine(m_typing);
        m_typing = null;
        Text.Text = m_message ?? string.Empty;
    }

    /// <summary>Empties the caption; typing in progress goes on appending.</summary>
    public void ClearMessage() => Text.Text = string.Empty;

    private UIText Text => m_textComp ?? throw new InvalidOperationException($"TextWriter on \"{Name}\" has no UI text to type into");

    private IEnumerator Type(string message, Action? callback)
    {
        for (int i = 0; ; i++)
        {
            if (i >= message.Length)
            {
                callback?.Invoke();
                yield break;
            }

            var text = Text;
            text.Text += message[i];
            if (message[i] == '<' && text.RichText && i + 2 < message.Length && message[i + 2] == '>')
            {
                int close = FindCloser(message, i + 2, message[i + 1]);
                if (close >= 0)
                {
                    text.Text += message.Substring(i + 1, close + 3 - i);
                    i = close + 3;
                }
            }

            if (m_sound)
            {
                PlayTalk();
            }

            m_sound = !m_sound;
            yield return Wait.Seconds(m_letterPause);
        }
    }

    /// <summary>The first "&lt;/" followed by the tag's letter from a position on, with room for its "&gt;"; -1 when none.</summary>
    private static int FindCloser(string message, int from, char letter)
    {
        for (int j = from; j + 3 < message.Length; j++)
        {
            if (message[j] == '<' && message[j + 1] == '/' && message[j + 2] == letter)
            {
                return j;
            }
        }

        return -1;
    }

    private static void PlayTalk()
    {
        var audio = Umbrella.Instance.Audio;
        if (audio?.AudioSoundList.Talk is { } clip)
        {
            audio.PlaySFX(clip);
        }
    }
}
