/*
 * Exercises routines, which are iterators started on a behaviour and resumed by the frame loop,
 * against a headless host that the test steps by hand. A test starts a routine on the shared
 * runner, steps frames or seconds, then reads a list the routine body appended to, so the list
 * shows both whether and when the body resumed. The tests cover frame waits, game-time waits, time
 * scale, nesting and the ways a routine is stopped.
 */
using System.Collections;
using Platform.Hosting;

namespace Platform.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because Time is
/// static and shared by them.
/// </summary>
[Collection("engine")]
public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Runner _runner;

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the scene object is
    /// created.
    /// </summary>
    public RoutineTests() => _runner = new SceneObject("runner").AddComponent<Runner>();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour;

    private static IEnumerator WaitThen(float seconds, List<float> log)
    {
        yield return Wait.Seconds(seconds);
        log.Add(Time.GameTime);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_yield_and_resumes_in_a_later_frame()
    {
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(Time.FrameCount);
            yield return null;
            steps.Add(Time.FrameCount);
            yield return Wait.Seconds(0f);
            steps.Add(Time.FrameCount);
        }

        _host.Step();
        _runner.StartRoutine(Body());
        // StartRoutine ran the body inside the call, without another frame. The zero-second wait
        // below still costs a frame, so of the three frames stepped the body resumes in 2 and 3.
        Assert.Equal([1], steps);
        _host.StepFrames(3);
        Assert.Equal([1, 2, 3], steps);
    }

    [Theory]
    [InlineData(0.1f, 0.02f, 0.1f)]
    [InlineData(3.7f, 1f / 60f, 3.7f)]
    public void A_wait_in_game_time_resumes_on_the_first_frame_at_or_past_it(float wait, float frame, float expected)
    {
        var log = new List<float>();
        _runner.StartRoutine(WaitThen(wait, log));
        _host.StepSeconds(wait + 0.5f, frame);
        Assert.Single(log);
        // The lower bound allows for rounding in summed frame times; the upper one lets the wait
        // overshoot by at most one frame.
        Assert.InRange(log[0], expected - 1e-4f, expected + frame);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_waits_and_a_scale_of_two_halves_them()
    {
        var log = new List<float>();
        _runner.StartRoutine(WaitThen(1f, log));
        Time.TimeScale = 0f;
        _host.StepFrames(200, 0.02f);
        Assert.Empty(log);
        Time.TimeScale = 2f;
        // At scale 2 a 0.02 s frame adds 0.04 s of game time: 24 frames give 0.96 s, short of the
        // wait, and two more give 1.04 s.
        _host.StepFrames(24, 0.02f);
        Assert.Empty(log);
        _host.StepFrames(2, 0.02f);
        Assert.Single(log);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_disabling_stops_them_all()
    {
        var a = new List<float>();
        var b = new List<float>();
        var ra = _runner.StartRoutine(WaitThen(0.1f, a));
        _runner.StartRoutine(WaitThen(0.1f, b));
        _runner.StopRoutine(ra);
        _host.StepSeconds(0.2f);
        Assert.Empty(a);
        Assert.Single(b);

        var c = new List<float>();
        _runner.StartRoutine(WaitThen(0.1f, c));
        // Enabling again straight away shows that disabling ends the routine rather than
        // suspending it.
        _runner.Enabled = false;
        _runner.Enabled = true;
        _host.StepSeconds(0.2f);
        Assert.Empty(c);
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines()
    {
        var log = new List<float>();
        _runner.StartRoutine(WaitThen(0.1f, log));
        EngineObject.Destroy(_runner.SceneObject);
        _host.StepSeconds(0.3f);
        Assert.Empty(log);
    }

    [Fact]
    public void Yielding_a_nested_enumerator_waits_for_it()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return Wait.Seconds(0.05f);
            log.Add("inner-end");
        }

        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer-end");
        }

        _runner.StartRoutine(Outer());
        Assert.Equal(["inner-start"], log);
        _host.StepSeconds(0.1f);
        Assert.Equal(["inner-start", "inner-end", "outer-end"], log);
    }
}
