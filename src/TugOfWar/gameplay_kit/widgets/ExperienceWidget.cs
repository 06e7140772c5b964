using System.Collections;
using System.Globalization;
using Platform.UI;

namespace TBGameplay;

/// <summary>
/// The progress within the current experience level as a bar that fills toward each new value, with captions for
/// the current and the next level. A fall of the bar (after a level-up) is shown at once.
/// </summary>
public sealed class ExperienceWidget : Behaviour
{
    internal UIText? m_levelText;
    internal UIText? m_nextLevelText;
    internal UIImage? m_progressImage;
    internal string? m_prefix;
    internal string? m_suffix;
    internal int m_valueInterpSpeed = 4;
    internal float m_valueDelay = 0.03f;
    internal float m_stepValue = 0.02f;
    private float m_value;
    private float m_followValue;
    private Routine? m_countUp;

    public float ShownValue => m_followValue;

    protected override void Awake()
    {
        if (m_valueInterpSpeed < 1)
        {
            throw new InvalidOperationException($"ExperienceWidget on \"{Name}\": m_valueInterpSpeed is {m_valueInterpSpeed}; it must be 1 or more");
        }

        if (m_progressImage is null)
        {
            throw new InvalidOperationException($"ExperienceWidget on \"{Name}\" has no m_progressImage");
        }

        ExperienceManager.XPChanged += OnXPChanged;
        ExperienceManager.LevelUp += OnLevelUp;
        SetUp();
        m_countUp = StartRoutine(CountUp());
    }

    // Hiding the widget stops its routine; shown again, it fills on from where it stood.
    protected override void OnEnable()
    {
        if (m_countUp is { IsFinished: true })
        {
            m_countUp = StartRoutine(CountUp());
        }
    }

    protected override void OnDestroy()
    {
        ExperienceManager.XPChanged -= OnXPChanged;
        ExperienceManager.LevelUp -= OnLevelUp;
    }

    private void OnXPChanged(float floatValue) => SetValue(floatValue, animate: true);

    private void OnLevelUp(int level, int reward) => SetUp();

    private void SetUp()
    {
        var experience = ExperienceManager.Instance!;
        int level = experience.Level;
        if (m_levelText is not null)
        {
            m_levelText.Text = Caption(level + 1);
        }

        if (m_nextLevelText is not null)
        {
            m_nextLevelText.Text = Caption(level + 2);
        }

        SetValue(experience.CurrentXPNormalized, animate: false);
    }

    private string Caption(int level) => m_prefix + " " + level.ToString(CultureInfo.InvariantCulture) + " " + m_suffix;

    /// <summary>Shows a new fill; a fill still moving first jumps to its own target, then moves on from there.</summary>
    public void SetValue(float newValue, bool animate)
    {
        if (!animate)
        {
            m_followValue = newValue;
        }
        else if (MathUtil.Approximately(newValue, m_value))
        {
            return;
        }
        else
        {
            m_followValue = m_value;
        }

        m_value = newValue;
        if (IsAssigned(m_progressImage))
        {
            m_progressImage.FillAmount = m_followValue;
        }
    }

    /// <summary>The next shown fill: a part of the distance, at least the smallest step; a short or falling distance is covered at once.</summary>
    internal static float Next(float shown, float target, int speed, float stepValue)
    {
        if (MathUtil.Approximately(shown, target) || target - shown < stepValue)
        {
            return target;
        }

        float step = (target - shown) / speed;
        return shown + (step < stepValue ? stepValue : step);
    }

    private IEnumerator CountUp()
    {
        while (true)
        {
            m_followValue = Next(m_followValue, m_value, m_valueInterpSpeed, m_stepValue);
            if (IsAssigned(m_progressImage))
            {
                m_progressImage.FillAmount = m_followValue;
            }

            yield return Wait.Seconds(m_valueDelay);
        }
    }
}
