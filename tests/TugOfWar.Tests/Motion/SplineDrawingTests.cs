/*
 * Tests that components turn curves and movements into child objects: SplineDrawer draws a sampled
 * line, SplinePlacer spawns template copies along a path, and PatternDrawer draws one guide line
 * per position movement. The tests configure a component inside the Build callback, step the
 * headless host so that it does its work, and then inspect the children it made. Straight()
 * supplies the path in many cases, running evenly along x from 0 to 4, so a sample at t has x =
 * 4t. Error messages are read back from the shared capturing log sink.
 */
using Platform.Diagnostics;
using Platform.Rendering;
using TBGameplay;
using static TugOfWar.Tests.Motion.MotionFixture;

namespace TugOfWar.Tests.Motion;

public sealed class SplineDrawingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly CapturingLogSink m_log = new();

    /// <summary>
    /// Log is static, so the sink outlives the test unless Dispose removes it, and would then go on
    /// collecting lines from later tests.
    /// </summary>
    public SplineDrawingTests() => Log.AddSink(m_log);

    public void Dispose()
    {
        Log.RemoveSink(m_log);
        m_host.Dispose();
    }

    /// <summary>
    /// Sets the fields inside the Build callback and returns without stepping, so a test must call
    /// Step before it can look at LineRender.
    /// </summary>
    private static SplineDrawer Drawer(Spline? spline, float accuracy, Action<SplineDrawer>? setUp = null) =>
        Build("drawer", o =>
        {
            var d = o.AddComponent<SplineDrawer>();
            d.m_spline = spline;
            d.m_accuracy = accuracy;
            setUp?.Invoke(d);
        }).GetComponent<SplineDrawer>()!;

    /// <summary>
    /// Reads x alone, which is enough because the sampled path lies on the x axis.
    /// </summary>
    private static float[] Xs(LineRenderer line)
    {
        var xs = new float[line.PositionCount];
        for (int i = 0; i < xs.Length; i++)
        {
            xs[i] = line.GetPosition(i).X;
        }

        return xs;
    }

    /// <summary>
    /// Sample i sits at t = i / accuracy. For 2.5 that is floor(2.5) + 1 = 3 points at t = 0, 0.4
    /// and 0.8, so x = 0, 1.6, 3.2 and the line stops before the path's end. Zero leaves the start
    /// point alone, and -1 gives floor(-1) + 1 = 0 points.
    /// </summary>
    [Theory]
    [InlineData(4f, new[] { 0f, 1f, 2f, 3f, 4f })]
    [InlineData(2.5f, new[] { 0f, 1.6f, 3.2f })]
    [InlineData(0f, new[] { 0f })]
    [InlineData(-1f, new float[0])]
    [InlineData(100f, null)]
    public void The_line_samples_floor_of_accuracy_plus_one_points(float accuracy, float[]? xs)
    {
        var drawer = Drawer(Straight(), accuracy);
        m_host.Step();
        var line = drawer.LineRender!;
        Assert.Equal("LineRender", line.SceneObject.Name);
        Assert.Same(drawer.Transform, line.Transform.Parent);
        // A null array marks the dense case, where only the count and the last point are checked;
        // the tolerance is wider there than the default one.
        if (xs is null)
        {
            Assert.Equal(101, line.PositionCount);
            Near(new Vector3(4, 0, 0), line.GetPosition(100), 1e-4f);
            return;
        }

        var actual = Xs(line);
        Assert.Equal(xs.Length, actual.Length);
        for (int i = 0; i < xs.Length; i++)
        {
            Assert.Equal(xs[i], actual[i], 1e-5f);
        }
    }

    [Fact]
    public void A_plain_line_takes_the_material_and_width_a_template_line_keeps_its_own()
    {
        var material = new Material(Color.Red);
        var width = AnimationCurve.Constant(0f, 1f, 0.3f);
        var plain = Drawer(Straight(), 4f, d =>
        {
            d.m_lineMat = material;
            d.m_lineCurve = width;
        });
        var ownMaterial = new Material(Color.Blue);
        var template = new Template("Line", () =>
        {
            var o = new SceneObject("Line");
            o.AddComponent<LineRenderer>().Material = ownMaterial;
            return o;
        });
        // This drawer gets a material as well as a template, so the check below shows that the
        // template's own material wins. Accuracy 2 gives the three points expected later.
        var templated = Drawer(Straight(), 2f, d =>
        {
            d.m_lineRenderTemplate = template;
            d.m_lineMat = material;
        });
        m_host.Step();
        Assert.Same(material, plain.LineRender!.Material);
        Assert.Same(width, plain.LineRender.WidthCurve);
        Assert.Same(ownMaterial, templated.LineRender!.Material);
        Assert.Equal(3, templated.LineRender.PositionCount);
        Assert.Equal("Line", templated.LineRender.SceneObject.Name);
        Assert.Same(templated.Transform, templated.LineRender.Transform.Parent);
    }

    [Fact]
    public void Only_a_realtime_line_follows_a_changing_spline()
    {
        var spline = Straight();
        var live = Drawer(spline, 4f, d => d.m_updateInRealtime = true);
        var still = Drawer(spline, 4f);
        // Both lines are drawn in this step. The spline is changed only afterwards, so the second
        // step separates the drawer that redraws from the one that does not.
        m_host.Step(0.02f);
        // Writes into the point array in place, without going through a setter. Point 3 is the end
        // knot, and at accuracy 4 the line's index 4 samples t = 1, so it shows the move in full.
        spline.Points[3] = new Vector3(8, 0, 0);
        m_host.Step(0.02f);
        Near(new Vector3(8, 0, 0), live.LineRender!.GetPosition(4));
        Near(new Vector3(4, 0, 0), still.LineRender!.GetPosition(4));
    }

    [Fact]
    public void A_drawer_without_a_spline_says_so_and_stays_inert()
    {
        // Realtime updating is on and three frames run, so the missing spline must be tolerated on
        // later updates too, not just at the start.
        var drawer = Drawer(null, 4f, d => d.m_updateInRealtime = true);
        m_host.StepFrames(3, 0.02f);
        Assert.Null(drawer.LineRender);
        Assert.Equal(0, drawer.Transform.ChildCount);
        Assert.Contains((LogLevel.Error, "Spline is null"), m_log.Lines);
    }

    /// <summary>
    /// The template builds a bare object, since these tests look only at the number of copies and
    /// their transforms.
    /// </summary>
    private static readonly Template s_marker = new("Marker", () => new SceneObject("Marker"));

    private static SplinePlacer Placer(Spline? spline, float density, Template? template, Action<SplinePlacer>? setUp = null) =>
        Build("placer", o =>
        {
            var p = o.AddComponent<SplinePlacer>();
            p.m_spline = spline;
            p.m_density = density;
            p.m_objectToSpawn = template;
            setUp?.Invoke(p);
        }).GetComponent<SplinePlacer>()!;

    /// <summary>
    /// Copies stand at t = i / density for as long as t stays below 1. Density 3 gives t = 0, 1/3
    /// and 2/3, so x = 0, 4/3, 8/3; density 1 leaves just the start, because t = 1 is excluded.
    /// Zero and negative densities spawn nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0f })]
    [InlineData(3f, new[] { 0f, 4f / 3f, 8f / 3f })]
    [InlineData(2.5f, new[] { 0f, 1.6f, 3.2f })]
    [InlineData(0f, new float[0])]
    [InlineData(-2f, new float[0])]
    public void Copies_stand_evenly_along_the_path_short_of_its_end(float density, float[] xs)
    {
        var placer = Placer(Straight(), density, s_marker);
        m_host.Step();
        Assert.Equal(xs.Length, placer.Transform.ChildCount);
        for (int i = 0; i < xs.Length; i++)
        {
            var copy = placer.Transform.GetChild(i);
            Assert.Equal(xs[i], copy.Position.X, 1e-5f);
            // m_faceDirection is not set here, so the copies must stay unrotated.
            Assert.Equal(Quaternion.Identity, copy.Rotation);
        }
    }

    [Fact]
    public void Facing_copies_look_along_the_path_with_the_placers_axis_as_up()
    {
        // The first handle lies straight along +z from the start, which gives copy 0 a known
        // forward axis. Density 2 puts copy 1 at t = 0.5, where the expected direction is taken
        // from the spline's own tangent.
        var spline = MakeSpline(Vector3.Zero, new(0, 0, 1), new(1, 0, 2), new(2, 0, 2));
        var placer = Placer(spline, 2f, s_marker, p =>
        {
            p.m_faceDirection = true;
            p.m_rotationDirection = SplinePlacer.DirectionVector.UP;
        });
        m_host.Step();
        Near(new Vector3(0, 0, 1), placer.Transform.GetChild(0).Forward);
        Near(new Vector3(0, 1, 0), placer.Transform.GetChild(0).Up);
        var copy = placer.Transform.GetChild(1);
        Near(Vector3.Normalize(spline.GetTangent(0.5f)), copy.Forward);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Facing_copies_look_along_the_path_wherever_the_path_and_the_placer_stand(bool worldSpace)
    {
        // A path along +x whose object stands at (100, 0, 0), placed from somewhere else.
        var spline = Straight();
        // Spline.GetVelocity subtracts the object's local position. Used unchanged as a facing
        // direction, it would give 4 - 100 = -96 along x here and turn the copies backwards, so
        // the large offset exposes that mistake in either space.
        spline.m_isInWorldSpace = worldSpace;
        spline.Transform.Position = new Vector3(100, 0, 0);
        var placer = Placer(spline, 3f, s_marker, p => p.m_faceDirection = true);
        placer.Transform.Position = new Vector3(-20, 5, 50);
        m_host.Step();

        Assert.Equal(3, placer.Transform.ChildCount);
        for (int i = 0; i < 3; i++)
        {
            Near(new Vector3(1, 0, 0), placer.Transform.GetChild(i).Forward);
        }
    }

    [Fact]
    public void A_placer_missing_its_spline_or_template_says_which()
    {
        // Each placer lacks one input and has the other, so both error messages must appear and
        // neither placer may spawn anything.
        var noSpline = Placer(null, 3f, s_marker);
        var noTemplate = Placer(Straight(), 3f, null);
        m_host.Step();
        Assert.Equal(0, noSpline.Transform.ChildCount);
        Assert.Equal(0, noTemplate.Transform.ChildCount);
        Assert.Contains((LogLevel.Error, "Spline is null"), m_log.Lines);
        Assert.Contains((LogLevel.Error, "Object to spawn on spline is null"), m_log.Lines);
    }

    [Fact]
    public void A_pattern_drawer_draws_a_guide_for_each_position_movement()
    {
        var material = new Material(Color.Green);
        var obj = Build("guided", o =>
        {
            var rise = o.AddComponent<PatternMovement>();
            rise.m_type = PatternMovement.TYPE.POSITION;
            rise.m_initial = new Vector3(0, 1, 0);
            rise.m_end = new Vector3(0, 3, 0);
            // The rotation movement sits between the two position movements, so the children must
            // skip it and still keep the component order.
            var turn = o.AddComponent<PatternMovement>();
            turn.m_type = PatternMovement.TYPE.ROTATION;
            var slide = o.AddComponent<PatternMovement>();
            slide.m_type = PatternMovement.TYPE.POSITION;
            // m_initial is left unset, and the guide is expected to start at the origin.
            slide.m_end = new Vector3(5, 0, 0);
            o.AddComponent<PatternDrawer>().m_lineMat = material;
        });
        m_host.Step();
        Assert.Equal(2, obj.Transform.ChildCount);
        var first = obj.Transform.GetChild(0).SceneObject.GetComponent<LineRenderer>()!;
        Assert.Equal("LineRender", first.SceneObject.Name);
        Assert.Equal([new(0, 1, 0), new(0, 3, 0)], first.Positions.ToArray());
        Assert.Same(material, first.Material);
        var second = obj.Transform.GetChild(1).SceneObject.GetComponent<LineRenderer>()!;
        Assert.Equal([Vector3.Zero, new(5, 0, 0)], second.Positions.ToArray());
    }
}
