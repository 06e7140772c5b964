/*
 * Pins down how Spline evaluates, measures and edits a chain of curves. Control points 0, 3, 6 and
 * so on are knots the curve passes through, the points between them are handles, and each knot has
 * one mode that ties its two handles together. Seven points therefore make two curves with three
 * modes. Tests start from Fresh, Straight, MakeSpline or TwoCurves, call the spline directly
 * without stepping the host, and compare points worked out by hand. Modes, looping and world space
 * all change what SetControlPoint does to neighbouring points, so those cases are tested in
 * combination.
 */
using TBGameplay;
using static TugOfWar.Tests.Motion.MotionFixture;
using Mode = TBGameplay.Spline.BezierControlPointMode;

namespace TugOfWar.Tests.Motion;

public sealed class SplineTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Sets no points, so the component keeps the line it resets itself to, with x running from 1
    /// to 4.
    /// </summary>
    private static Spline Fresh() => Build("s", o => o.AddComponent<Spline>()).GetComponent<Spline>()!;

    [Fact]
    public void A_fresh_spline_is_the_reset_line_from_one_to_four()
    {
        var spline = Fresh();
        Assert.Equal(4, spline.ControlPointCount);
        Assert.Equal(1, spline.CurveCount);
        // The line runs evenly from x = 1 to x = 4: its middle is 2.5, its length is 3, and its
        // single curve holds the whole share of 1.
        Assert.Equal(new Vector3(2.5f, 0, 0), spline.GetPoint(0.5f));
        Assert.Equal(3f, spline.GetLengthApproximately(0f, 1f), 1e-5f);
        Assert.Equal([1f], spline.m_segmentDistribution);
        Assert.Equal(new Color(0, 1, 0, 1), spline.GetDirectionColour());
        Assert.Equal(10, spline.GetDirectionStepSize());
    }

    [Theory]
    [InlineData(-2f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 4f)]
    [InlineData(7f, 4f)]
    public void Points_outside_zero_to_one_clamp_to_the_end_knots(float t, float x) =>
        Assert.Equal(new Vector3(x, 0, 0), Fresh().GetPoint(t));

    [Fact]
    public void Velocity_is_the_derivative_minus_the_objects_local_position_and_never_world_space()
    {
        var spline = Fresh();
        spline.Transform.LocalPosition = new Vector3(1, 2, 3);
        spline.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        spline.m_isInWorldSpace = true;
        foreach (float t in new[] { -1f, 0f, 0.3f, 0.5f, 1f, 5f })
        {
            // The derivative of the reset line is (3, 0, 0) at every t, and (3, 0, 0) - (1, 2, 3)
            // = (2, -2, -3). The rotation and the world-space flag must leave this unchanged.
            Near(new Vector3(2, -2, -3), spline.GetVelocity(t));
        }
    }

    [Fact]
    public void World_space_points_follow_the_transform_and_control_points_are_taken_as_world_positions()
    {
        var spline = Fresh();
        spline.m_isInWorldSpace = true;
        spline.Transform.LocalPosition = new Vector3(10, 0, 0);
        spline.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        spline.Transform.LocalScale = new Vector3(2, 2, 2);
        // Local (2.5, 0, 0) doubled and turned from +x to -z.
        Near(new Vector3(10, 0, -5), spline.GetPoint(0.5f));
        Near(new Vector3(2.5f, 0, 0), spline.GetPointInternal(0.5f, false));

        // In world space the setter undoes the transform: (10, 0, -10) less the position is (0, 0,
        // -10), turning back gives (10, 0, 0), and halving gives (5, 0, 0). The getter returns
        // that stored local value, so a set followed by a get does not return the same vector
        // here.
        spline.SetControlPoint(3, new Vector3(10, 0, -10));
        Near(new Vector3(5, 0, 0), spline.GetControlPoint(3));
    }

    /// <summary>
    /// The step is 1 / accuracy held between 0.001 and 0.2. Accuracy 2 would give 0.5 and is cut to
    /// 0.2, 50 gives 0.02, and 10,000 would give 0.0001 and is raised to 0.001. Zero, negative and
    /// NaN values fall back to the coarsest step.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(-5f, 0.2f)]
    [InlineData(float.NaN, 0.2f)]
    [InlineData(2f, 0.2f)]
    [InlineData(50f, 0.02f)]
    [InlineData(10_000f, 0.001f)]
    public void Accuracy_maps_to_a_step_between_a_thousandth_and_a_fifth(float accuracy, float step) =>
        Assert.Equal(step, Spline.AccuracyToStepSize(accuracy));

    [Fact]
    public void Length_is_the_same_either_way_round_and_nothing_for_an_empty_interval()
    {
        var spline = MakeSpline(Vector3.Zero, new(1, 2, 0), new(3, -2, 1), new(4, 0, 0));
        Assert.Equal(spline.GetLengthApproximately(0.2f, 0.8f), spline.GetLengthApproximately(0.8f, 0.2f));
        Assert.Equal(0f, spline.GetLengthApproximately(0.5f, 0.5f));
        // Interval ends outside 0 to 1 are clamped, so -3 to 9 measures the whole spline.
        Assert.Equal(spline.GetLengthApproximately(0f, 1f), spline.GetLengthApproximately(-3f, 9f));
        // A finer step never makes a chord sum longer.
        Assert.True(spline.GetLengthApproximately(0, 1, 1000) >= spline.GetLengthApproximately(0, 1, 5));
    }

    [Fact]
    public void An_interval_too_narrow_for_the_step_still_finishes()
    {
        var spline = Straight();
        // The interval runs from 0.5 to the next float, about 6e-8 further on, while the step at
        // this accuracy is 0.001. The call must return, with a length close to zero.
        float length = spline.GetLengthApproximately(0.5f, BitIncrement(0.5f), 1000f);
        Assert.True(length < 1e-5f, $"length {length}");
    }

    private static float BitIncrement(float x) => MathF.BitIncrement(x);

    [Fact]
    public void The_closest_sample_stops_short_of_the_end_and_takes_the_first_knot_exactly()
    {
        var spline = Fresh();
        var far = spline.FindClosestPoint(new Vector3(100, 0, 0), out float farT);
        // Sampling ends before t = 1, so even a target far beyond the end gets the last sample and
        // not the end knot. A caller cannot count on getting exactly 1 back.
        Assert.True(farT < 1f && farT > 0.98f, $"t = {farT}");
        Assert.True(far.X < 4f && far.X > 3.9f, $"point {far}");

        var start = spline.FindClosestPoint(new Vector3(1, 0, 0), out float startT);
        // The first sample is at t = 0 itself, which is why exact equality can be asserted here.
        Assert.Equal(0f, startT);
        Assert.Equal(new Vector3(1, 0, 0), start);

        // Coarse samples: step 0.2, so the nearest sample to x = 2.3 is at t = 0.4 (x = 2.2).
        var coarse = spline.FindClosestPoint(new Vector3(2.3f, 5, 0), out float coarseT, 5f);
        Assert.Equal(0.4f, coarseT, 1e-6f);
        Near(new Vector3(2.2f, 0, 0), coarse);
    }

    [Fact]
    public void Distributed_evaluation_spreads_t_by_each_curves_share_of_the_length()
    {
        // The first curve is 1 long and the second 3, so their shares of the total are 0.25 and
        // 0.75.
        Vector3[] points = [Vector3.Zero, new(1f / 3f, 0, 0), new(2f / 3f, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0)];
        var even = MakeSpline(true, points);
        var plain = MakeSpline(false, points);
        Assert.Equal(0.25f, even.m_segmentDistribution[0], 1e-5f);
        Assert.Equal(0.75f, even.m_segmentDistribution[1], 1e-5f);

        // With distribution, t is first matched to a curve by its share. For 0.625, (0.625 - 0.25)
        // / 0.75 = 0.5, half way along the second curve at x = 2.5; for 0.1, 0.1 / 0.25 = 0.4
        // along the first. Without it each curve takes half of t, so 0.25 is the middle of the
        // first curve at x = 0.5.
        Near(new Vector3(1, 0, 0), even.GetPoint(0.25f), 1e-4f);
        Near(new Vector3(0.5f, 0, 0), plain.GetPoint(0.25f));
        Near(new Vector3(2.5f, 0, 0), even.GetPoint(0.625f), 1e-4f);
        Near(new Vector3(0.4f, 0, 0), even.GetPoint(0.1f), 1e-4f);
        Near(new Vector3(4, 0, 0), even.GetPoint(1f));
    }

    [Fact]
    public void Edits_after_creation_keep_the_old_shares()
    {
        var spline = MakeSpline(true, Vector3.Zero, new(1f / 3f, 0, 0), new(2f / 3f, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0));
        // Both curves are now 3 long, which would make equal shares of 0.5, but the shares are not
        // worked out again when Points is assigned.
        spline.Points = [Vector3.Zero, new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 0, 0), new(5, 0, 0), new(6, 0, 0)];
        Assert.Equal(0.25f, spline.m_segmentDistribution[0], 1e-5f);
        // t = 0.25 still maps to the end of the first curve.
        Near(new Vector3(3, 0, 0), spline.GetPoint(0.25f), 1e-4f);
    }

    /// <summary>
    /// The middle knot is point 3, with points 2 and 4 as its handles, deliberately out of line
    /// with each other. The mode is written straight into the array, so nothing is enforced until a
    /// later edit goes through a setter.
    /// </summary>
    private static Spline TwoCurves(Mode middle)
    {
        var spline = MakeSpline(Vector3.Zero, new(1, 0, 0), new(2, 1, 0), new(3, 0, 0), new(4, -2, 0), new(5, 0, 0), new(6, 0, 0));
        spline.m_modes[1] = middle;
        return spline;
    }

    [Fact]
    public void Moving_a_knot_carries_its_handles()
    {
        var spline = TwoCurves(Mode.Free);
        // The knot moves by (0, 1, 0) and both of its handles move by the same amount. Points 1
        // and 5 belong to the end knots and stay where they are.
        spline.SetControlPoint(3, new Vector3(3, 1, 0));
        Assert.Equal(new Vector3(2, 2, 0), spline.GetControlPoint(2));
        Assert.Equal(new Vector3(4, -1, 0), spline.GetControlPoint(4));
        Assert.Equal(new Vector3(1, 0, 0), spline.GetControlPoint(1));
        Assert.Equal(new Vector3(5, 0, 0), spline.GetControlPoint(5));

        // The end knots move the one handle they have.
        spline.SetControlPoint(0, new Vector3(0, 0, 1));
        Assert.Equal(new Vector3(1, 0, 1), spline.GetControlPoint(1));
        spline.SetControlPoint(6, new Vector3(6, 1, 0));
        Assert.Equal(new Vector3(5, 1, 0), spline.GetControlPoint(5));
    }

    [Fact]
    public void Mirrored_and_aligned_handles_follow_the_edited_one()
    {
        var mirrored = TwoCurves(Mode.Mirrored);
        mirrored.SetControlPoint(2, new Vector3(2, 2, 0));
        Assert.Equal(new Vector3(4, -2, 0), mirrored.GetControlPoint(4));
        // Editing the other handle adjusts the first.
        mirrored.SetControlPoint(4, new Vector3(3, 0, 3));
        // Mirroring about the knot gives 2 * (3, 0, 0) - (3, 0, 3) = (3, 0, -3).
        Assert.Equal(new Vector3(3, 0, -3), mirrored.GetControlPoint(2));

        var aligned = TwoCurves(Mode.Aligned);
        // Aligned mode copies the direction and not the length. Handle 4 keeps its distance of
        // about 2.24 from the knot, even though handle 2 ends up 4 away, and turns to point
        // directly opposite.
        float keep = Vector3.Distance(aligned.GetControlPoint(3), aligned.GetControlPoint(4));
        aligned.SetControlPoint(2, new Vector3(3, 4, 0));
        Near(new Vector3(3, -keep, 0), aligned.GetControlPoint(4));
    }

    [Fact]
    public void Setting_a_mode_enforces_it_but_a_one_curve_spline_never_enforces_its_end_knots()
    {
        var spline = TwoCurves(Mode.Free);
        // Points 2, 3 and 4 share the mode of the middle knot, so it can be read through either
        // handle. Setting it also acts at once: handle 2 stays put, and handle 4 becomes (2, 1, 0)
        // mirrored about (3, 0, 0), which is (4, -1, 0).
        spline.SetControlPointMode(3, Mode.Mirrored);
        Assert.Equal(Mode.Mirrored, spline.GetControlPointMode(2));
        Assert.Equal(Mode.Mirrored, spline.GetControlPointMode(4));
        Assert.Equal(new Vector3(4, -1, 0), spline.GetControlPoint(4));

        // Each knot of a single open curve has one handle, so there is no opposite handle to
        // adjust and the four points stay just as they were set.
        var single = MakeSpline(Vector3.Zero, new(1, 1, 0), new(2, 1, 0), new(3, 0, 0));
        single.SetControlPointMode(0, Mode.Mirrored);
        single.SetControlPointMode(3, Mode.Aligned);
        single.SetControlPoint(1, new Vector3(0, 5, 0));
        single.SetControlPoint(2, new Vector3(3, 5, 0));
        Assert.Equal([Vector3.Zero, new(0, 5, 0), new(3, 5, 0), new(3, 0, 0)], single.Points);
    }

    [Fact]
    public void A_loop_ties_the_last_point_and_mode_to_the_first()
    {
        var spline = TwoCurves(Mode.Free);
        spline.m_modes[0] = Mode.Mirrored;
        // The setter copies both the mode and the position of knot 0 onto the last knot, so mode 0
        // has to be assigned before this line.
        spline.Loop = true;
        Assert.Equal(Mode.Mirrored, spline.m_modes[2]);
        Assert.Equal(Vector3.Zero, spline.GetControlPoint(6));
        // Editing knot 0 keeps the handle before it (count − 2) and mirrors it into handle 1.
        Assert.Equal(new Vector3(-5, 0, 0), spline.GetControlPoint(1));
        Assert.Equal(new Vector3(5, 0, 0), spline.GetControlPoint(5));

        spline.SetControlPointMode(0, Mode.Aligned);
        Assert.Equal(Mode.Aligned, spline.m_modes[2]);
        // The tie works both ways: setting the mode through the last point changes the first
        // knot's mode as well.
        spline.SetControlPointMode(6, Mode.Free);
        Assert.Equal(Mode.Free, spline.m_modes[0]);

        // The joined knot is Free by now, so its handles are carried along and not mirrored.
        // Points 0 and 6 move together, and handles 1 and 5 both shift by (0, 1, 0).
        spline.SetControlPoint(0, new Vector3(0, 1, 0));
        Assert.Equal(new Vector3(0, 1, 0), spline.GetControlPoint(6));
        Assert.Equal(new Vector3(-5, 1, 0), spline.GetControlPoint(1));
        Assert.Equal(new Vector3(5, 1, 0), spline.GetControlPoint(5));
        spline.SetControlPoint(6, new Vector3(0, 2, 0));
        Assert.Equal(new Vector3(0, 2, 0), spline.GetControlPoint(0));
        Assert.Equal(new Vector3(-5, 2, 0), spline.GetControlPoint(1));
        Assert.Equal(new Vector3(5, 2, 0), spline.GetControlPoint(5));
    }

    [Fact]
    public void Closing_a_world_space_loop_leaves_its_first_point_where_it_was()
    {
        var spline = TwoCurves(Mode.Free);
        spline.m_isInWorldSpace = true;
        // SetControlPoint takes world positions while the points are stored locally. If closing
        // the loop passed the stored origin through as a world position, it would land at (0 - 5)
        // / 2 = -2.5, which the zero checks below would catch.
        spline.Transform.LocalPosition = new Vector3(5, 0, 0);
        spline.Transform.LocalScale = new Vector3(2, 2, 2);
        spline.Loop = true;
        Near(Vector3.Zero, spline.GetControlPoint(0));
        Near(Vector3.Zero, spline.GetControlPoint(6));
        Near(new Vector3(1, 0, 0), spline.GetControlPoint(1));
    }

    [Fact]
    public void Adding_a_knot_inserts_it_half_way_with_unit_handles()
    {
        var spline = Fresh();
        // The new knot is the midpoint of its neighbours, (1 + 4) / 2 = 2.5, with handles one unit
        // to each side at 1.5 and 3.5. The old handles at 2 and 3 are not moved, so x does not
        // rise steadily through the array.
        spline.AddPointAtIndex(1);
        Assert.Equal([new(1, 0, 0), new(2, 0, 0), new(1.5f, 0, 0), new(2.5f, 0, 0), new(3.5f, 0, 0), new(3, 0, 0), new(4, 0, 0)], spline.Points);
        Assert.Equal(3, spline.m_modes.Length);
        Assert.Equal(2, spline.CurveCount);

        // Neither index lies between two existing knots, so both calls are ignored and the count
        // stays at seven.
        spline.AddPointAtIndex(0);
        spline.AddPointAtIndex(4);
        Assert.Equal(7, spline.ControlPointCount);
    }

    [Fact]
    public void Adding_a_knot_copies_the_last_mode_and_keeps_a_loop_closed()
    {
        var spline = TwoCurves(Mode.Free);
        spline.m_modes[0] = Mode.Mirrored;
        spline.Loop = true;
        spline.AddPointAtIndex(2);
        Assert.Equal(10, spline.ControlPointCount);
        // The modes were Mirrored, Free, Mirrored, since closing the loop had copied the first
        // onto the last. The added entry repeats that last mode at the end of the array; it is not
        // inserted at the new knot's index.
        Assert.Equal([Mode.Mirrored, Mode.Free, Mode.Mirrored, Mode.Mirrored], spline.m_modes);
        Assert.Equal(spline.GetControlPoint(0), spline.GetControlPoint(9));
        // Point count − 2 mirrors handle 1 about knot 0.
        Assert.Equal(-spline.GetControlPoint(1), spline.GetControlPoint(8));
    }

    [Fact]
    public void InitSpline_resets_only_an_empty_spline()
    {
        var spline = Straight();
        spline.InitSpline();
        Assert.Equal(new Vector3(4, 0, 0), spline.GetControlPoint(3));
        // Once the points are emptied, InitSpline brings back the four-point reset line together
        // with its two modes.
        spline.Points = [];
        spline.InitSpline();
        Assert.Equal(new Vector3(1, 0, 0), spline.GetControlPoint(0));
        Assert.Equal(2, spline.m_modes.Length);
    }

    [Fact]
    public void The_unused_quadratic_twins_follow_their_formulas()
    {
        // At t = 0.5 the weights are 0.25, 0.5 and 0.25, which gives (1, 0.5, 0). The next line
        // passes t = 3, which clamps to 1 and returns the last point.
        Assert.Equal(new Vector3(1, 0.5f, 0), Spline.GetPoint(Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0), 0.5f));
        Assert.Equal(new Vector3(2, 0, 0), Spline.GetPoint(Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0), 3f));
        // The derivative does not clamp t.
        Assert.Equal(new Vector3(2, -6, 0), Spline.GetFirstDerivative(Vector3.Zero, new Vector3(1, 1, 0), new Vector3(2, 0, 0), 2f));
    }
}
