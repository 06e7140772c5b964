/*
 * Drives SwipeDetector, InfinityControls and InputExtension with simulated pointer input on a
 * headless host whose screen is 1080 by 1920. Swiper and Steering build the component under test
 * through Build, the test then moves the pointer on m_host, and a Step lets the component see that
 * input before anything is asserted. The length of a step matters as much as the pointer position,
 * because swipe speed and the steering push both depend on it. xUnit creates the class anew for
 * each test case, so every case gets its own host, and Dispose ends it.
 */
using Platform.Physics;
using Platform.Rendering;
using static TugOfWar.Tests.Motion.MotionFixture;

namespace TugOfWar.Tests.Motion;

public sealed class ControlsTests : IDisposable
{
    private const float STEP = 0.02f;
    private readonly HeadlessHost m_host = new(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The returned list is live: the handlers append to it during later steps. All four directions
    /// record, so a swipe that fires the wrong list, or two of them, shows up as well.
    /// </summary>
    private (SwipeDetector Detector, List<string> Fired) Swiper()
    {
        var fired = new List<string>();
        var detector = Build("swipe", o => o.AddComponent<SwipeDetector>()).GetComponent<SwipeDetector>()!;
        detector.m_onSwipeUp.Add(() => fired.Add("up"));
        detector.m_onSwipeDown.Add(() => fired.Add("down"));
        detector.m_onSwipeLeft.Add(() => fired.Add("left"));
        detector.m_onSwipeRight.Add(() => fired.Add("right"));
        return (detector, fired);
    }

    /// <summary>
    /// Degrees run from +x towards +y, which is up on this screen. Polar(200, 50) is about (128.6,
    /// 153.2), so the vertical part is the larger.
    /// </summary>
    private static Vector2 Polar(float length, float degreesAboveRight) =>
        new(length * MathF.Cos(degreesAboveRight * MathUtil.Deg2Rad), length * MathF.Sin(degreesAboveRight * MathUtil.Deg2Rad));

    /// <summary>
    /// The 50 px row is quicker than the first row, so only its length can hold it back. 40 and 50
    /// degrees fall on either side of the diagonal, while exactly 45 degrees fires nothing even
    /// though that swipe is long and fast enough.
    /// </summary>
    public static TheoryData<string, Vector2, float, string?> Swipes => new()
    {
        // Measured from the leftward axis, a leftward swipe fires the "right" list and the other way round.
        { "100 px left in 0.05 s", new(-100, 0), 0.05f, "right" },
        { "100 px left in 0.1 s is too slow", new(-100, 0), 0.1f, null },
        { "50 px left is too short", new(-50, 0), 0.01f, null },
        { "100 px right", new(100, 0), 0.05f, "left" },
        { "40 degrees above right", Polar(200, 40), 0.05f, "left" },
        { "50 degrees above right", Polar(200, 50), 0.05f, "up" },
        { "straight down", new(0, -200), 0.05f, "down" },
        { "diagonal", new(150, 150), 0.05f, null },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void Quick_straight_swipes_fire_one_list(string what, Vector2 move, float seconds, string? expected)
    {
        var (_, fired) = Swiper();
        var start = new Vector2(500, 900);
        m_host.PointerDown(start);
        // The press gets a frame of its own, so the detector meets press and release in separate
        // frames.
        m_host.Step(STEP);
        m_host.PointerUp(start + move);
        m_host.Step(seconds);
        // A null expectation becomes an empty list, so those rows demand silence, and a swipe that
        // fired twice would fail too.
        Assert.True((expected is null ? [] : new List<string> { expected }).SequenceEqual(fired), $"{what}: fired [{string.Join(", ", fired)}]");
    }

    [Fact]
    public void Lists_run_every_action_in_order_and_the_limits_are_designer_settings()
    {
        var (detector, fired) = Swiper();
        detector.m_onSwipeRight.Add(() => fired.Add("right again"));
        // The swipe below is 20 px, shorter than the 50 px the default limits refuse, and covers
        // 200 px/s over its 0.1 s frame. It can fire only because both limits were lowered.
        detector.m_minDist = 10f;
        detector.m_minSpeed = 100f;
        m_host.PointerDown(new Vector2(500, 500));
        m_host.Step(STEP);
        m_host.PointerUp(new Vector2(480, 500));
        m_host.Step(0.1f);
        Assert.Equal(["right", "right again"], fired);
    }

    private InfinityControls Steering(InfinityControls.Direction direction, bool lookAt = false, float lerp = 0.5f)
    {
        Build("camera", o =>
        {
            o.Tag = Camera.MainCameraTag;
            o.AddComponent<Camera>();
        });
        return Build("ship", o =>
        {
            // Without gravity, the steering push is the only thing that changes the body's
            // velocity in these tests.
            o.AddComponent<Rigidbody>().UseGravity = false;
            var controls = o.AddComponent<InfinityControls>();
            controls.m_direction = direction;
            controls.m_setLookAt = lookAt;
            controls.m_rotationLerp = lerp;
        }).GetComponent<InfinityControls>()!;
    }

    [Theory]
    [InlineData(InfinityControls.Direction.NON_INVERT, 200f, 0f, 0.004f, 0f)]
    [InlineData(InfinityControls.Direction.INVERT, 200f, 0f, -0.004f, 0f)]
    [InlineData(InfinityControls.Direction.NON_INVERT, 0f, 300f, 0f, 0.004f)]
    public void Dragging_pushes_the_body_along_the_drag_every_physics_step(InfinityControls.Direction direction, float dx, float dy, float vx, float vz)
    {
        var controls = Steering(direction);
        var body = controls.GetComponent<Rigidbody>()!;
        m_host.PointerDown(new Vector2(540, 960));
        m_host.Step(STEP);
        Assert.Equal(Vector3.Zero, controls.GetMoveDirecrtion());
        Assert.Equal(Vector3.Zero, body.Velocity);

        m_host.PointerMove(new Vector2(540 + dx, 960 + dy));
        m_host.Step(STEP);
        // Screen y becomes world z. The expected direction is the plain drag in the INVERT row
        // too: inversion shows in the velocity, not in the reported direction.
        Near(Vector3.Normalize(new Vector3(dx, 0, dy)), controls.GetMoveDirecrtion());
        // Speed 10 × the 0.02 s step as a force on a 1 kg body, for one step.
        Near(new Vector3(vx, 0, vz), body.Velocity, 1e-6f);
        Assert.Equal(10f, controls.GetSpeed());

        m_host.PointerUp(new Vector2(540 + dx, 960 + dy));
        m_host.Step(STEP);
        // Taken after the release frame, so the five frames that follow prove that no push
        // continues and nothing slows the body.
        var released = body.Velocity;
        m_host.StepFrames(5, STEP);
        Assert.Equal(Vector3.Zero, controls.GetMoveDirecrtion());
        Assert.Equal(released, body.Velocity);
    }

    [Fact]
    public void Steering_can_turn_the_body_part_way_towards_the_drag()
    {
        var controls = Steering(InfinityControls.Direction.INVERT, lookAt: true, lerp: 0.5f);
        m_host.PointerDown(new Vector2(540, 960));
        m_host.Step(STEP);
        m_host.PointerMove(new Vector2(340, 960));
        m_host.Step(STEP);
        // Dragged left, inverted: it turns half-way from forward (+z) towards +x.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), controls.Transform.Forward);
        // A zero direction gives no heading to turn to, so the facing must stay as it was.
        controls.MoveInDirection(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), controls.Transform.Forward);
    }

    [Theory]
    [InlineData(540f, 960f, 0.5f, 0.8888889f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1080f, 1920f, 1f, 1.7777778f)]
    public void The_pointer_in_screen_widths(float x, float y, float ux, float uy)
    {
        // Both coordinates are divided by the screen width, so y can pass 1: 960 / 1080 = 0.889
        // and 1920 / 1080 = 1.778.
        m_host.PointerMove(new Vector2(x, y));
        m_host.Step();
        Assert.Equal(new Vector2(ux, uy), InputExtension.unescaledMousePosition);
    }
}
