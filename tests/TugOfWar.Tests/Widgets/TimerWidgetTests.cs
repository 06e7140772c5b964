/*
 * Checks the timer widget as countdown and stopwatch: the text it shows, its callbacks, its timed
 * actions, and how reset, pause and added time change it. A test lays out a timer with a display,
 * starts it, and lets Shown advance the host and collect the text after each frame. Time moves
 * only through those frames, so the expected values follow from the number of frames times their
 * length.
 */
using Platform.UI;
using TBGameplay;
using TugOfWar.Tests.Economy;

namespace TugOfWar.Tests.Widgets;

public sealed class TimerWidgetTests : IDisposable
{
    private readonly EconomyScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    /// <summary>
    /// Without actions the list stays null, so those tests also cover a timer that has none.
    /// </summary>
    private static TimerWidget Timer(TimerWidget.Format format, params TimerWidget.TimeAction[] actions) =>
        WidgetKit.Make<TimerWidget>(w =>
        {
            w.m_display = WidgetKit.Text();
            w.m_displayFormat = format;
            w.m_timeActions = actions.Length > 0 ? [.. actions] : null;
        });

    /// <summary>
    /// Steps first and reads afterwards, so the text at the moment of starting is not in the
    /// result. A quarter of a second is exact in binary floating point, which lets the tests
    /// compare times without a tolerance.
    /// </summary>
    private List<string> Shown(TimerWidget timer, int frames, float dt = 0.25f)
    {
        var shown = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            m_scope.Host.Step(dt);
            shown.Add(timer.m_display!.Text);
        }

        return shown;
    }

    [Fact]
    public void A_countdown_of_3_shows_3_2_1_and_1_again_on_the_frame_its_callback_runs()
    {
        var timer = Timer(TimerWidget.Format.SECONDS_PLUS_1);
        var atCallback = new List<(float Time, bool Running)>();
        timer.StartCountDown(3f, () => atCallback.Add((timer.GetTime(), timer.IsRunning())));
        // Twelve frames of 0.25 s use up the 3 seconds. After frame 4 the time is 2.0, shown as 2
        // + 1 = 3; after frame 12 it is 0, shown as 0 + 1 = 1, and the callback finds the timer
        // already stopped.
        Assert.Equal(["3", "3", "3", "3", "2", "2", "2", "2", "1", "1", "1", "1", "1", "1"], Shown(timer, 14));
        Assert.Equal([(0f, false)], atCallback);
    }

    [Fact]
    public void A_callback_that_starts_another_countdown_keeps_the_timer_running()
    {
        var timer = Timer(TimerWidget.Format.SECONDS);
        timer.StartCountDown(0.5f, () => timer.StartCountDown(5f));
        // The second frame reaches 0 and its callback starts the new countdown before the text is
        // written, so that frame shows 5 and not 0. The third frame leaves 4.75, shown as 4.
        Assert.Equal(["0", "5", "4"], Shown(timer, 3));
        Assert.True(timer.IsRunning());
        Assert.Equal(4.75f, timer.GetTime());
    }

    [Theory]
    [InlineData(TimerWidget.Format.MINUTES_SECONDS, 600f, "10:00")]
    [InlineData(TimerWidget.Format.MINUTES_SECONDS, 59.9f, "00:59")]
    [InlineData(TimerWidget.Format.MINUTES_SECONDS, 75.4f, "01:15")]
    [InlineData(TimerWidget.Format.MINUTES_SECONDS, 6000f, "100:00")]
    [InlineData(TimerWidget.Format.SECONDS, 59.9f, "59")]
    [InlineData(TimerWidget.Format.SECONDS_PLUS_1, 59.9f, "60")]
    public void The_formats(TimerWidget.Format format, float seconds, string text)
    {
        var timer = Timer(format);
        timer.StartCountDown(seconds);
        // A frame of length 0 refreshes the text without using up time, so the format sees exactly
        // the given seconds.
        Assert.Equal([text], Shown(timer, 1, dt: 0f));
    }

    [Fact]
    public void Actions_fire_once_each_largest_time_first_as_the_countdown_reaches_them()
    {
        var fired = new List<(string Name, int At)>();
        TimerWidget.TimeAction Action(string name, int time)
        {
            var action = new UiAction();
            action.AddListener(() => fired.Add((name, TimerWidget.ActionTime)));
            return new TimerWidget.TimeAction { time = time, action = action };
        }

        var timer = Timer(TimerWidget.Format.SECONDS, Action("three", 3), Action("five", 5));
        timer.StartCountDown(10f);
        // 28 frames are 7 seconds, which brings the countdown from 10 to exactly 3. The action at
        // 5 fires on frame 20 and the one at 3 on the last frame, although they were listed the
        // other way round.
        Shown(timer, 28);
        Assert.Equal([("five", 5), ("three", 3)], fired);
        Assert.Empty(timer.m_timeActions!);

        timer.StartCountDown(10f);
        Shown(timer, 40);
        // Fired actions have left the list, so a second full countdown of 40 frames finds none and
        // the count stays at 2.
        Assert.Equal(2, fired.Count);
    }

    [Fact]
    public void On_a_stopwatch_the_first_action_fires_on_the_first_frame()
    {
        int fired = 0;
        var action = new UiAction();
        action.AddListener(() => fired++);
        var timer = Timer(TimerWidget.Format.SECONDS, new TimerWidget.TimeAction { time = 5, action = action });
        timer.StartTimer();
        // After this single frame the stopwatch is at 0.25 s, already below the action's time of
        // 5.
        Shown(timer, 1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Reset_ends_a_countdown_at_0_and_sets_anything_else_to_the_last_countdowns_start_keeping_the_running_state()
    {
        var timer = Timer(TimerWidget.Format.SECONDS);
        timer.StartTimer();
        Shown(timer, 8);
        timer.Reset();
        // No countdown has been started yet, so there is no start time to return to and the reset
        // gives 0.
        Assert.Equal(0f, timer.GetTime());

        int finished = 0;
        timer.StartCountDown(30f, () => finished++);
        Shown(timer, 8);
        timer.Reset();
        Assert.Equal(0f, timer.GetTime());
        Assert.True(timer.IsRunning());
        // Reset leaves the countdown running at 0; the callback comes with the next frame, not
        // from Reset itself.
        Shown(timer, 1);
        Assert.Equal(1, finished);

        // A countdown of 30 seconds switched to counting up.
        timer.StartCountDown(30f);
        Shown(timer, 8);
        timer.StartTimer();
        Shown(timer, 8);
        timer.Reset();
        Assert.Equal(30f, timer.GetTime());
        Assert.True(timer.IsRunning());
        timer.PauseTimer();
        timer.Reset();
        Assert.False(timer.IsRunning());
    }

    [Fact]
    public void A_paused_timer_keeps_its_time_and_added_time_counts_either_way()
    {
        var timer = Timer(TimerWidget.Format.SECONDS);
        timer.StartCountDown(10f);
        Shown(timer, 4);
        timer.PauseTimer();
        Assert.Equal(["9", "9"], Shown(timer, 2));
        timer.AddTime(-3f);
        timer.ResumeTimer();
        // Pausing kept 9 seconds, the added -3 makes 6, and one frame after resuming leaves 5.75,
        // shown as 5.
        Assert.Equal(["5"], Shown(timer, 1));
        Assert.Equal(5.75f, timer.GetTime());
    }
}
