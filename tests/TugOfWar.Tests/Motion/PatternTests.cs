/*
 * Exercises Pattern, which plays the PatternMovements on its own object one after another and,
 * unless told otherwise, starts by itself. Sequence builds the steps and the Pattern together, so
 * their settings are in place before anything wakes; stepping m_host then drives them. Current
 * gives the index of the running step, and Timer on that movement gives the progress within it.
 * Run turns the same state into a readable list of steps and directions.
 */
using TBGameplay;
using static TugOfWar.Tests.Motion.MotionFixture;
using Kind = TBGameplay.PatternMovement.TYPE;

namespace TugOfWar.Tests.Motion;

public sealed class PatternTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>Steps of the given lengths, each a position movement to x = its index + 1.</summary>
    private static Pattern Sequence(float[] durations, Action<Pattern>? setUp = null, Action<PatternMovement>? eachStep = null) =>
        Build("sequence", o =>
        {
            for (int i = 0; i < durations.Length; i++)
            {
                var m = o.AddComponent<PatternMovement>();
                m.m_type = Kind.POSITION;
                // Each step begins where the one before it ended, so with one-second steps x reads
                // as the step index plus its progress.
                m.m_initial = new Vector3(i, 0, 0);
                m.m_end = new Vector3(i + 1, 0, 0);
                m.m_duration = durations[i];
                eachStep?.Invoke(m);
            }

            var pattern = o.AddComponent<Pattern>();
            setUp?.Invoke(pattern);
        }).GetComponent<Pattern>()!;

    private List<string> Run(Pattern pattern, int frames, float frame)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            m_host.Step(frame);
            string step = pattern.Current + (pattern.BackWards ? "<" : ">");
            // The direction is part of the entry, so turning round on the last step gives both 2>
            // and 2<. A step that restarted in the same direction would be merged into one entry.
            if (seen.Count == 0 || seen[^1] != step)
            {
                seen.Add(step);
            }
        }

        return seen;
    }

    [Fact]
    public void A_sequence_takes_over_its_movements_editor_settings()
    {
        var pattern = Sequence([1f, 1f], eachStep: m =>
        {
            // Every setting gets a value the sequence has to replace, so one that was left alone
            // would be caught below.
            m.m_playAtStart = true;
            m.m_loops = 3;
            m.m_timeOffset = 0.5f;
            m.m_pingpong = true;
        });
        Assert.Equal(2, pattern.m_movements.Length);
        foreach (var m in pattern.m_movements)
        {
            Assert.False(m.PlayAtStart);
            Assert.Equal(0, m.Loops);
            Assert.False(m.m_pingpong);
            Assert.Equal(0f, m.m_timeOffset);
        }
    }

    [Theory]
    [InlineData(false, "0> 1> 2> 0> 1> 2> 0>")]
    [InlineData(true, "0> 1> 2> 2< 1< 0< 0> 1> 2>")]
    public void Steps_follow_in_order_or_back_and_forth(bool pingpong, string order)
    {
        var pattern = Sequence([0.5f, 0.5f, 0.5f], p => p.m_pingpong = pingpong);
        // A step lasts two frames, so entry n first shows at frame 2(n - 1). Seven entries need 13
        // frames; one more would already bring in the next step. Ping-pong plays the end steps
        // twice, once each way.
        Assert.Equal(order, string.Join(" ", Run(pattern, (order.Split(' ').Length * 2) - 1, 0.25f)));
    }

    [Fact]
    public void An_offset_skips_whole_steps_and_starts_part_way_into_one()
    {
        // 2.5 s uses up steps 0 and 1 and leaves 0.5 s in step 2. The first frame adds 0.01,
        // giving a timer of 0.51 and x = 2.51.
        var pattern = Sequence([1f, 1f, 1f], p => p.m_timeOffset = 2.5f);
        m_host.Step(0.01f);
        Assert.Equal(2, pattern.Current);
        Assert.Equal(0.51f, pattern.m_movements[2].Timer, 1e-5f);
        Assert.Equal(2.51f, pattern.Transform.LocalPosition.X, 1e-5f);
        Assert.False(pattern.m_movements[0].IsActive);
    }

    [Fact]
    public void A_negative_offset_wraps_into_the_same_step()
    {
        // -0.25 counts back from the end of step 0, to 0.75, and does not reach back into the last
        // step. The 0.01 s frame makes it 0.76.
        var pattern = Sequence([1f, 1f, 1f], p => p.m_timeOffset = -0.25f);
        m_host.Step(0.01f);
        Assert.Equal(0, pattern.Current);
        Assert.Equal(0.76f, pattern.m_movements[0].Timer, 1e-5f);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.07f)]
    [InlineData(1f / 60f)]
    public void Leftover_time_carries_over_so_the_sequence_never_drifts(float frame)
    {
        // Unequal lengths that the frame times mostly do not divide, so nearly every change of
        // step leaves time over. Dropping it would add up over 400 frames to far more than the 1
        // ms allowed.
        float[] durations = [0.3f, 0.45f, 0.2f];
        var pattern = Sequence(durations, p => p.m_speedMultiplier = 1f);
        double elapsed = 0;
        double played = 0;
        int previous = 0;
        for (int i = 0; i < 400; i++)
        {
            m_host.Step(frame);
            elapsed += frame;
            // Adds the full length of each step passed since the last frame. This works only while
            // a frame is shorter than the whole 0.95 s sequence, since a complete round would
            // leave Current unchanged.
            while (pattern.Current != previous)
            {
                played += durations[previous];
                previous = (previous + 1) % durations.Length;
            }

            double inStep = pattern.m_movements[pattern.Current].Timer;
            Assert.True(Math.Abs(elapsed - (played + inStep)) < 1e-3, $"frame {i}: {elapsed} s elapsed, sequence at {played + inStep} s");
        }
    }

    [Fact]
    public void Stopping_keeps_the_place_and_playing_goes_on_with_the_next_step()
    {
        var idle = Sequence([1f], p => p.m_playOnStart = false);
        // Stopping before anything has played must leave Current at -1, meaning no step has begun.
        idle.StopPattern();
        m_host.Step(0.1f);
        Assert.Equal(-1, idle.Current);
        Assert.False(idle.m_movements[0].IsActive);

        var pattern = Sequence([1f, 1f, 1f]);
        m_host.Step(0.25f);
        pattern.StopPattern();
        Assert.False(pattern.m_movements[0].IsActive);
        Assert.Equal(0f, pattern.m_movements[0].Timer);
        m_host.Step(0.25f);
        // Stopping clears the step's timer but leaves the object where it was.
        Assert.Equal(0.25f, pattern.Transform.LocalPosition.X, 1e-5f);
        pattern.PlayPattern();
        // Playing again starts the next step and does not finish the interrupted one.
        Assert.Equal(1, pattern.Current);
        Assert.True(pattern.m_movements[1].IsActive);
    }

    [Fact]
    public void A_sequence_of_empty_steps_moves_on_a_step_a_frame_instead_of_hanging()
    {
        var pattern = Sequence([0f, 0f]);
        m_host.Step(0.1f);
        int first = pattern.Current;
        m_host.Step(0.1f);
        // With two steps, advancing by one always changes Current. Running through both in one
        // frame would come back to the same step and fail here.
        Assert.NotEqual(first, pattern.Current);
    }

    [Fact]
    public void A_huge_offset_is_skipped_through_without_running_out_of_stack()
    {
        // This skips about a million steps, far too many for one nested call each. Float rounding
        // at this size makes the landing step uncertain, so the test only asks that the current
        // one is active.
        var pattern = Sequence([0.001f, 0.001f], p => p.m_timeOffset = 1000.0005f);
        m_host.Step(0.0001f);
        Assert.True(pattern.m_movements[pattern.Current].IsActive);
    }
}
