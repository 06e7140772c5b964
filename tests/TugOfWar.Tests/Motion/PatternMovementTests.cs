/*
 * Exercises PatternMovement, which carries a transform's local position, rotation or scale from
 * one value to another, or moves it along a spline, over a set duration. Movement and Rise build a
 * mover with its fields set before it wakes; Play or PlayBackwards starts it, and each Step of
 * m_host advances it by the frame length. When a run ends, the callback given to Play receives the
 * time by which the last frame overshot. Tests collect these values in m_leftovers, so its count
 * shows how often a run has ended.
 */
using TBGameplay;
using static TugOfWar.Tests.Motion.MotionFixture;
using Kind = TBGameplay.PatternMovement.TYPE;

namespace TugOfWar.Tests.Motion;

public sealed class PatternMovementTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<float> m_leftovers = [];

    public void Dispose() => m_host.Dispose();

    private static PatternMovement Movement(Kind kind, Vector3 from, Vector3 to, float duration = 1f, Action<PatternMovement>? setUp = null) =>
        Build("mover", o =>
        {
            var m = o.AddComponent<PatternMovement>();
            m.m_type = kind;
            m.m_initial = from;
            m.m_end = to;
            m.m_duration = duration;
            // Runs last, so a test can override any of the values set above.
            setUp?.Invoke(m);
        }).GetComponent<PatternMovement>()!;

    /// <summary>
    /// Height is twice the fraction of the pass played: after 0.25 s the target is at y = 0.5.
    /// </summary>
    private static PatternMovement Rise(Action<PatternMovement>? setUp = null) => Movement(Kind.POSITION, Vector3.Zero, new Vector3(0, 2, 0), 1f, setUp);

    /// <summary>
    /// The last argument is the speed factor; 1 plays in real time.
    /// </summary>
    private void Play(PatternMovement m) => m.Play(m_leftovers.Add, 0f, 1f);

    private float Y(PatternMovement m) => m.Transform.LocalPosition.Y;

    [Fact]
    public void A_position_pass_lands_exactly_on_the_end_and_reports_the_overshoot()
    {
        var m = Rise();
        Play(m);
        Assert.Equal(Vector3.Zero, m.Transform.LocalPosition);
        m_host.StepFrames(5, 0.1f);
        Near(new Vector3(0, 1, 0), m.Transform.LocalPosition);
        // The timer stands at 0.5 + 0.4 = 0.9 s, just short of the end, so nothing may be reported
        // yet.
        m_host.StepFrames(2, 0.2f);
        Assert.True(m.IsActive);
        Assert.Empty(m_leftovers);
        m_host.Step(0.25f);
        Assert.Equal(new Vector3(0, 2, 0), m.Transform.LocalPosition);
        Assert.False(m.IsActive);
        // 0.9 + 0.25 = 1.15 s, which is 0.15 s past the one-second pass. The position is still
        // exactly the end value.
        Assert.Equal(0.15f, Assert.Single(m_leftovers), 1e-5f);
        // A finished movement must not report again on later frames.
        m_host.StepFrames(3, 0.1f);
        Assert.Single(m_leftovers);
    }

    [Fact]
    public void A_phase_starts_part_way_wraps_after_the_end_and_stops_at_the_phase_point()
    {
        var m = Rise(m => m.m_initialTime = 0.25f);
        Play(m);
        Assert.Equal(0.25f, m.Timer);
        // From 0.25 the timer reaches 0.5, 0.75 and 1, then wraps to 0.25, giving y = 0.5. Landing
        // exactly on 1 shows the end value, not the start. The run still lasts one full duration,
        // so it ends without a leftover.
        float[] expected = [1f, 1.5f, 2f, 0.5f];
        foreach (float y in expected)
        {
            m_host.Step(0.25f);
            Assert.Equal(y, Y(m), 1e-5f);
        }

        Assert.False(m.IsActive);
        Assert.Equal(0f, Assert.Single(m_leftovers), 1e-6f);
    }

    /// <summary>
    /// m_loops counts repetitions after the first pass, so 2 means three passes of one second,
    /// sampled every half second. With ping-pong the middle pass descends; without it each pass
    /// starts again from 0.
    /// </summary>
    [Theory]
    [InlineData(2, true, new[] { 1f, 2f, 1f, 0f, 1f, 2f })]
    [InlineData(2, false, new[] { 1f, 2f, 1f, 2f, 1f, 2f })]
    [InlineData(0, true, new[] { 1f, 2f, 2f, 2f, 2f, 2f })]
    public void Loops_repeat_the_pass_and_ping_pong_flips_each_repetition(int loops, bool pingpong, float[] heights)
    {
        var m = Rise(m =>
        {
            m.m_loops = loops;
            m.m_pingpong = pingpong;
        });
        Play(m);
        var seen = new List<float>();
        for (int i = 0; i < heights.Length; i++)
        {
            m_host.Step(0.25f);
            m_host.Step(0.25f);
            seen.Add(Y(m));
        }

        Assert.Equal(heights, seen);
        Assert.False(m.IsActive);
        // The callback comes once for the whole run, not once per loop.
        Assert.Single(m_leftovers);
    }

    [Fact]
    public void Negative_loops_never_end()
    {
        var m = Rise(m => m.m_loops = -1);
        Play(m);
        // 50 seconds of a one-second pass, so any hidden limit below 50 passes would show.
        m_host.StepFrames(200, 0.25f);
        Assert.True(m.IsActive);
        Assert.Empty(m_leftovers);
    }

    [Fact]
    public void Playing_backwards_swaps_the_values_and_on_a_spline_mirrors_the_path()
    {
        var rise = Rise();
        // The callback may be null. Going from 2 down to 0, a quarter of the pass leaves y at 1.5.
        rise.PlayBackwards(null, 0f, 1f);
        m_host.Step(0.25f);
        Assert.Equal(1.5f, Y(rise), 1e-5f);

        var spline = Build("path", o => o.AddComponent<Spline>()).GetComponent<Spline>()!;
        // For a spline movement the start and end values play no part in the path, so both are
        // zero.
        var rider = Movement(Kind.SPLINE, Vector3.Zero, Vector3.Zero, 1f, m => m.m_spline = spline);
        rider.PlayBackwards(null, 0f, 1f);
        m_host.Step(0.25f);
        // The reset spline runs x = 1 + 3t: a quarter of the way back from t = 1.
        Near(new Vector3(3.25f, 0, 0), rider.Transform.LocalPosition);

        // Reversed in the editor, PlayBackwards plays forwards again.
        var reversed = Rise(m => m.m_reversed = true);
        reversed.PlayBackwards(null, 0f, 1f);
        m_host.Step(0.25f);
        Assert.Equal(0.5f, Y(reversed), 1e-5f);
    }

    [Fact]
    public void Rotation_scale_and_speed()
    {
        var turn = Movement(Kind.ROTATION, Vector3.Zero, new Vector3(0, 90, 0));
        var grow = Movement(Kind.SCALE, Vector3.One, new Vector3(3, 1, 5));
        var fast = Movement(Kind.POSITION, Vector3.Zero, new Vector3(4, 0, 0));
        turn.Play(null, 0f, 1f);
        grow.Play(null, 0f, 1f);
        // At speed 2 the half second stepped below covers the whole one-second pass, so this one
        // is finished while the other two are half-way.
        fast.Play(null, 0f, 2f);
        m_host.Step(0.25f);
        m_host.Step(0.25f);
        Near(Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 45, 0)), turn.Transform.Forward);
        Near(new Vector3(2, 1, 3), grow.Transform.LocalScale);
        Assert.Equal(new Vector3(4, 0, 0), fast.Transform.LocalPosition);
        Assert.False(fast.IsActive);
    }

    [Fact]
    public void An_overshooting_curve_never_pushes_past_the_end_points()
    {
        // The curve runs from -1 to 3, so at 0.125 it gives -0.5 and at 0.625 it gives 1.5.
        // Without limiting, y would be -1 and then 3 instead of 0 and 2.
        var m = Rise(m => m.m_curve = AnimationCurve.Linear(0f, -1f, 1f, 3f));
        Play(m);
        m_host.Step(0.125f);
        Assert.Equal(0f, Y(m));
        m_host.Step(0.25f);
        m_host.Step(0.25f);
        Assert.Equal(2f, Y(m));
    }

    [Fact]
    public void A_spline_rider_turns_along_the_path()
    {
        // The first control arm points along +z and the last along +x, so the rider has to turn a
        // quarter circle on the way.
        var spline = MakeSpline(Vector3.Zero, new(0, 0, 1), new(1, 0, 2), new(2, 0, 2));
        var rider = Movement(Kind.SPLINE, Vector3.Zero, Vector3.Zero, 1f, m =>
        {
            m.m_spline = spline;
            m.Orientate = true;
            m.RotationDirectionVector = PatternMovement.DirectionVector.UP;
        });
        rider.Play(null, 0f, 1f);
        // A tiny step shows the starting direction. The path has already bent slightly by then,
        // hence the wider tolerance.
        m_host.Step(0.001f);
        Near(new Vector3(0, 0, 1), rider.Transform.Forward, 1e-2f);
        m_host.StepFrames(4, 0.25f);
        Near(new Vector3(2, 0, 2), rider.Transform.LocalPosition);
        Near(new Vector3(1, 0, 0), rider.Transform.Forward);
        Near(new Vector3(0, 1, 0), rider.Transform.Up);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 90f)]
    public void A_spline_rider_faces_the_way_it_moves_wherever_the_path_stands(bool worldSpace, float parentTurn)
    {
        // A path along +x whose object stands at (100, 0, 0); the rider's parent may be turned about y.
        var spline = Straight();
        spline.m_isInWorldSpace = worldSpace;
        spline.Transform.Position = new Vector3(100, 0, 0);
        var parent = new SceneObject("rider's parent");
        parent.Transform.Rotation = MathUtil.Euler(0, parentTurn, 0);
        var rider = Movement(Kind.SPLINE, Vector3.Zero, Vector3.Zero, 1f, m =>
        {
            m.m_spline = spline;
            m.Orientate = true;
            m.RotationDirectionVector = PatternMovement.DirectionVector.UP;
        });
        // Keeping the local pose makes the rider take on the parent's turn; keeping the world pose
        // would cancel it and the 90 degree case would test nothing.
        rider.Transform.SetParent(parent.Transform, worldPositionStays: false);
        rider.Play(null, 0f, 1f);
        m_host.Step(0.25f);
        // Measured after the first step, once the rider is on the path, so the difference is
        // movement along it and not the jump onto it.
        Vector3 before = rider.Transform.Position;
        m_host.Step(0.1f);
        Vector3 moved = Vector3.Normalize(rider.Transform.Position - before);

        Near(moved, rider.Transform.Forward, 1e-3f);
        Near(parent.Transform.TransformDirection(new Vector3(1, 0, 0)), rider.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void A_zero_duration_pass_ends_in_its_first_frame_without_moving_the_target()
    {
        var m = Rise(m => m.m_duration = 0f);
        // This is neither the start nor the end value, so any write to the position would be
        // noticed.
        m.Transform.LocalPosition = new Vector3(7, 7, 7);
        Play(m);
        m_host.Step(0.1f);
        Assert.Equal(new Vector3(7, 7, 7), m.Transform.LocalPosition);
        Assert.False(m.IsActive);
        // The leftover is 0, not the 0.1 s the frame lasted.
        Assert.Equal(0f, Assert.Single(m_leftovers));
    }

    [Fact]
    public void Stop_rewinds_and_with_reset_puts_the_target_back()
    {
        var m = Rise(m => m.m_initialTime = 0.1f);
        Play(m);
        m_host.Step(0.25f);
        m.Stop(false);
        Assert.False(m.IsActive);
        // The timer returns to the phase of 0.1, not to 0, and the target stays where it was.
        Assert.Equal(0.1f, m.Timer);
        Assert.NotEqual(0f, Y(m));
        m.Stop(true);
        // Reset uses the start value itself, not the height of 0.2 that belongs to the phase.
        Assert.Equal(Vector3.Zero, m.Transform.LocalPosition);

        var spline = Build("path", o => o.AddComponent<Spline>()).GetComponent<Spline>()!;
        var rider = Movement(Kind.SPLINE, Vector3.Zero, Vector3.Zero, 1f, m => m.m_spline = spline);
        rider.Transform.LocalRotation = MathUtil.Euler(10, 20, 30);
        // Reset works on a rider that was never played: it goes to the spline's start at x = 1 and
        // its local rotation is cleared.
        rider.Stop(true);
        Assert.Equal(new Vector3(1, 0, 0), rider.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, rider.Transform.LocalRotation);

        // Pause keeps the timer; nothing but a new Play moves again.
        var paused = Rise();
        Play(paused);
        m_host.Step(0.25f);
        paused.Pause();
        m_host.Step(0.25f);
        Assert.Equal(0.5f, Y(paused), 1e-5f);
        Assert.Equal(0.25f, paused.Timer);
    }

    [Fact]
    public void Play_at_start_uses_the_editor_offset_and_a_separate_target()
    {
        var target = new SceneObject("target").Transform;
        var m = Rise(m =>
        {
            m.m_playAtStart = true;
            m.m_timeOffset = 0.5f;
        });
        // Set after building but before the first Step, so the automatic start already moves the
        // separate target. The offset of 0.5 plus a 0.25 s frame gives y = 1.5.
        m.SetMovementTarget(target);
        m_host.Step(0.25f);
        Assert.Equal(1.5f, target.LocalPosition.Y, 1e-5f);
        Assert.Equal(Vector3.Zero, m.Transform.LocalPosition);
    }

    [Fact]
    public void Grabbing_and_offsetting_the_end_values()
    {
        var m = Rise();
        m.Transform.LocalScale = new Vector3(2, 3, 4);
        m.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        // The grab methods copy the transform's current values whatever the movement's type is;
        // this one is a position movement.
        m.GrabScaleEnd();
        Assert.Equal(new Vector3(2, 3, 4), m.GetEnd());
        m.GrabRotationInitial();
        // The rotation is stored as Euler degrees worked out from a quaternion, so it is compared
        // with a tolerance.
        Near(new Vector3(0, 90, 0), m.GetStart(), 1e-3f);
        m.SetPositionInitial(Vector3.One);
        m.SetPositionEnd(new Vector3(2, 2, 2));
        // The offset is added to both ends, so the length and direction of the movement stay the
        // same.
        m.ApplyOffset(new Vector3(0, 10, 0));
        Assert.Equal(new Vector3(1, 11, 1), m.Initial);
        Assert.Equal(new Vector3(2, 12, 2), m.End);
    }
}
