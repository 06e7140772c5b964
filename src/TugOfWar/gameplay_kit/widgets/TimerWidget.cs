using System.Globalization;
using Platform.UI;

namespace TBGameplay;

/// <summary>
/// A stopwatch or countdown on the frame clock, optionally shown in a caption, with designer actions fired as a
/// countdown passes given whole seconds (largest first, each once) and a callback when a countdown ends.
/// </summary>
public sealed class TimerWidget : Behaviour
{
    public enum Format
    {
        MINUTES_SECONDS = 0,
        SECONDS = 1,
        SECONDS_PLUS_1 = 2,
    }

    /// <summary>An action fired once the shown whole second is at or below <see cref="time"/>.</summary>
    public struct TimeAction
    {
        public int time;
        public UiAction action;
    }

    private static int s_actionTime;

    internal UIText? m_display;
    internal Format m_displayFormat = Format.MINUTES_SECONDS;
    internal List<TimeAction>? m_timeActions;
    private float m_timer;
    private bool m_running;
    private bool m_countDown;
    private float m_time;
    private int m_lastSecond = -1;
    private Action? m_countDownFinishedCallback;
    private UIText? m_shownDisplay;
    private Format m_shownFormat;
    private int m_shownMinutes;
    private int m_shownSecond;

    static TimerWidget() => StaticResets.Register(static () => s_actionTime = 0);

    /// <summary>The whole second at which the last action fired, for the action's handlers.</summary>
    public static int ActionTime => s_actionTime;

    protected override void Awake() =>
        m_timeActions?.Sort(static (a, b) => b.time.CompareTo(a.time));

    public void StartTimer()
    {
        m_timer = 0f;
        m_running = true;
        m_countDown = false;
    }

    /// <summary>Counts down from seconds; the callback (replacing any earlier one) is called when it reaches 0.</summary>
    public void StartCountDown(float seconds, Action? callback = null)
    {
        m_time = seconds;
        m_timer = seconds;
        m_running = true;
        m_countDown = true;
        m_countDownFinishedCallback = callback;
    }

    public void PauseTimer() => m_running = false;

    public void ResumeTimer() => m_running = true;

    /// <summary>
    /// A countdown to 0 (it ends at its next step), anything else to the last countdown's start, 0 when there
    /// was none. Running or not stays as it was.
    /// </summary>
    public void Reset() => m_timer = m_countDown ? 0f : m_time;

    /// <summary>Adds seconds in either direction; negative values subtract.</summary>
    public void AddTime(float seconds) => m_timer += seconds;

    public void SetDisplay(UIText display) => m_display = display;

    public bool IsRunning() => m_running;

    public float GetTime() => m_timer;

    protected override void Update()
    {
        if (!m_running)
        {
            return;
        }

        if (m_countDown)
        {
            m_timer -= Time.DeltaTime;
            if (!(m_timer > 0f))
            {
                m_timer = 0f;
                m_running = false;
                // The callback may start another countdown; this frame then shows its time.
                m_countDownFinishedCallback?.Invoke();
            }
        }
        else
        {
            m_timer += Time.DeltaTime;
        }

        int second = (int)MathF.Floor(m_timer);
        if (m_display is not null)
        {
            WriteDisplay(m_display, second);
        }

        if (m_timeActions is { Count: > 0 } actions && second != m_lastSecond)
        {
            var first = actions[0];
            if (second <= first.time)
            {
                s_actionTime = second;
                actions.RemoveAt(0);
                first.action?.Invoke();
            }
        }

        m_lastSecond = second;
    }

    // The text is rebuilt only when what it shows changes.
    private void WriteDisplay(UIText display, int second)
    {
        int minutes = m_displayFormat == Format.MINUTES_SECONDS ? (int)MathF.Floor(m_timer / 60f) : 0;
        if (display == m_shownDisplay && m_displayFormat == m_shownFormat && minutes == m_shownMinutes && second == m_shownSecond)
        {
            return;
        }

        m_shownDisplay = display;
        m_shownFormat = m_displayFormat;
        m_shownMinutes = minutes;
        m_shownSecond = second;
        display.Text = m_displayFormat switch
        {
            Format.MINUTES_SECONDS => minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + (second % 60).ToString("00", CultureInfo.InvariantCulture),
            Format.SECONDS => second.ToString(CultureInfo.InvariantCulture),
            _ => (second + 1).ToString(CultureInfo.InvariantCulture),
        };
    }
}
