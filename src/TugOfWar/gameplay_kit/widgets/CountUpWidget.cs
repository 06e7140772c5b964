using System.Collections;
using System.Globalization;
using Platform.UI;

namespace TBGameplay;

/// <summary>
/// A whole number shown in a caption that counts toward each new target instead of jumping: every
/// <see cref="m_valueDelay"/> seconds it covers the remaining distance divided by <see cref="m_valueInterpSpeed"/>,
/// at least one unit. A speed of 0 moves one unit per step.
/// </summary>
public abstract class CountUpWidget : Behaviour
{
    internal int m_valueInterpSpeed = 4;
    internal float m_valueDelay = 0.03f;
    private long m_value;
    private long m_followValue;
    private long m_captionValue;
    private bool m_captionWritten;
    private Routine? m_countUp;

    public long ShownValue => m_followValue;

    public long TargetValue => m_value;

    private protected abstract UIText? Caption { get; }

    private protected abstract string? Prefix { get; }

    private protected abstract string? Suffix { get; }

    /// <summary>Shows a new target; a count still running first jumps to its own target, then counts on from there.</summary>
    public void SetValue(long newValue, bool animate)
    {
        if (!animate)
        {
            m_followValue = newValue;
        }
        else if (newValue == m_value)
        {
            return;
        }
        else
        {
            m_followValue = m_value;
        }

        m_value = newValue;
        WriteCaption();
    }

    /// <summary>The one step from shown toward target: the distance over speed in integer division, at least one unit.</summary>
    internal static long Step(long shown, long target, int speed)
    {
        long step = speed > 0 ? (target - shown) / speed : 0;
        if (step == 0)
        {
            step = target > shown ? 1 : -1;
        }

        return step;
    }

    private protected void StartCounting() => m_countUp = StartRoutine(CountUp());

    private protected void CheckSpeed()
    {
        if (m_valueInterpSpeed < 0)
        {
            throw new InvalidOperationException(
                $"{GetType().Name} on \"{Name}\": m_valueInterpSpeed is {m_valueInterpSpeed}; it must be 0 or more");
        }
    }

    // Hiding the widget stops its routine; shown again, it counts on from where it stood.
    protected override void OnEnable()
    {
        if (m_countUp is { IsFinished: true })
        {
            StartCounting();
        }
    }

    private IEnumerator CountUp()
    {
        while (true)
        {
            if (m_followValue != m_value)
            {
                m_followValue += Step(m_followValue, m_value, m_valueInterpSpeed);
                WriteCaption();
            }

            yield return Wait.Seconds(m_valueDelay);
        }
    }

    // The caption is rebuilt only when the shown number changed.
    private void WriteCaption()
    {
        var caption = Caption;
        if (caption is null || (m_captionWritten && m_captionValue == m_followValue))
        {
            return;
        }

        m_captionWritten = true;
        m_captionValue = m_followValue;
        caption.Text = Prefix + m_followValue.ToString("n0", CultureInfo.CurrentCulture) + Suffix;
    }
}
