/*
 * Builds a scene wholly from code: camera, light and ground first, then a closed spline, then a
 * cart that follows it. The one Spline is shared by the line drawer, the marker placer and the
 * cart's lap movement, so changing its points moves all three together. BuildTrack has to run
 * before BuildCart, since it creates and returns that spline. The methods only create objects and
 * set fields; the motion comes from the components they add.
 */
using Platform.Audio;
using Platform.Rendering;
using TBGameplay;

/// <summary>
/// Shows the motion kit at work: a looping track drawn as a line, dotted with markers, and a chunky cart that
/// rides it, turning along the path, with a bobbing flag on top.
/// </summary>
public static class MotionDemoScene
{
    public const string NAME = "motion-demo";

    // An oval that fits the portrait screen: narrow across, long away from the camera.
    private const float TRACK_HALF_WIDTH = 2.5f;
    /// <summary>
    /// Measured from the centre, so the oval spans 5 units across and 7.2 along Z.
    /// </summary>
    private const float TRACK_HALF_LENGTH = 3.6f;
    // Handle length that makes a quarter Bezier curve hug a circle.
    private const float CIRCLE_HANDLE = 0.5523f;
    /// <summary>
    /// With the 0.5 second rest that BuildCart adds, one full cycle takes 8.5 seconds.
    /// </summary>
    private const float LAP_SECONDS = 8f;

    /// <summary>
    /// Static, so each Build hands the placer the same template.
    /// </summary>
    private static readonly Template s_marker = new("Track Marker", BuildMarker);

    /// <summary>
    /// Makes the same registration as DemoContent.RegisterAll does for this scene, for a caller
    /// that wants it alone.
    /// </summary>
    public static void Register() => SceneManager.Register(NAME, Build);

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color.FromHex("#EAF6FF");
        camera.BackgroundTopColor = Color.FromHex("#9AD7FF");
        cameraObject.Transform.Position = new Vector3(0f, 10f, -10f);
        // Must follow the position, because the rotation is worked out from where the camera
        // stands: 9.8 down over 10.6 forward, a tilt of about 43 degrees.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.2f, 0.6f));

        var lightObject = new SceneObject("Sun");
        var light = lightObject.AddComponent<Light>();
        light.Color = new Color(1f, 0.94f, 0.82f);
        light.Intensity = 0.75f;
        lightObject.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.4f, -0.8f, 0.45f), Vector3.UnitY);
        RenderingRoot.Registry.AmbientColor = new Color(0.42f, 0.45f, 0.52f);

        MeshPart.Create("Ground", null, Primitives.Plane, Color.FromHex("#7BD06A"), new Vector3(0f, -0.02f, 0f), new Vector3(30f, 1f, 30f)).Material.Smoothness = 0f;
        // Centred at -0.01, just above the ground plane at -0.02, so the two surfaces do not
        // coincide and flicker.
        MeshPart.Create("Pond", null, Primitives.Cylinder, Color.FromHex("#5CB8F0"), new Vector3(0f, -0.01f, 0f), new Vector3(3.2f, 0.02f, 5f)).Material.Smoothness = 0.8f;

        Spline track = BuildTrack();
        BuildCart(track);
    }

    private static Spline BuildTrack()
    {
        var trackObject = new SceneObject("Track");
        var spline = trackObject.AddComponent<Spline>();
        float x = TRACK_HALF_WIDTH;
        float z = TRACK_HALF_LENGTH;
        float hx = CIRCLE_HANDLE * x;
        // Each handle scales with its own axis (about 1.38 across, 1.99 along), which stretches
        // the circle into an ellipse. On the hump, heights 0.3, 0.3, 1.4, 1.4 give 0.85 halfway
        // up.
        float hz = CIRCLE_HANDLE * z;
        // Four quarter curves round the pond, rising over a hump at the far side.
        spline.m_points =
        [
            new(x, 0.3f, 0f), new(x, 0.3f, hz), new(hx, 1.4f, z),
            new(0f, 1.4f, z), new(-hx, 1.4f, z), new(-x, 0.3f, hz),
            new(-x, 0.3f, 0f), new(-x, 0.3f, -hz), new(-hx, 0.3f, -z),
            new(0f, 0.3f, -z), new(hx, 0.3f, -z), new(x, 0.3f, -hz),
            new(x, 0.3f, 0f),
        ];
        // One mode per anchor. Four curves take 4 * 3 + 1 = 13 points, with anchors at indices 0,
        // 3, 6, 9 and 12, so a further curve needs three more points and one more mode. The last
        // point repeats the first to close the loop. The handles beside each anchor are already
        // equal and opposite, as Mirrored asks; move one and its partner must move too.
        spline.m_modes = [Spline.BezierControlPointMode.Mirrored, Spline.BezierControlPointMode.Mirrored,
            Spline.BezierControlPointMode.Mirrored, Spline.BezierControlPointMode.Mirrored, Spline.BezierControlPointMode.Mirrored];
        spline.m_loop = true;
        spline.m_distributedEvaluation = true;

        var drawer = trackObject.AddComponent<SplineDrawer>();
        drawer.m_spline = spline;
        drawer.m_accuracy = 160f;
        drawer.m_lineMat = new Material(Color.FromHex("#FFFFFF"), unlit: true);
        // Constant from 0 to 1, so the line keeps the same value along its whole length.
        drawer.m_lineCurve = AnimationCurve.Constant(0f, 1f, 0.16f);

        var placer = trackObject.AddComponent<SplinePlacer>();
        placer.m_spline = spline;
        placer.m_density = 16f;
        placer.m_objectToSpawn = s_marker;
        return spline;
    }

    /// <summary>
    /// Parts are children of the cart with local offsets, so moving the cart's transform carries
    /// them all.
    /// </summary>
    private static void BuildCart(Spline track)
    {
        var cart = new SceneObject("Cart");
        var t = cart.Transform;
        MeshPart.Create("Body", t, Primitives.Cube, Color.FromHex("#FC583F"), new Vector3(0f, 0.45f, 0f), new Vector3(0.9f, 0.55f, 1.3f)).Material.Smoothness = 0.35f;
        MeshPart.Create("Cab", t, Primitives.Cube, Color.FromHex("#FFD23F"), new Vector3(0f, 0.9f, -0.15f), new Vector3(0.7f, 0.45f, 0.65f));
        MeshPart.Create("Nose", t, Primitives.Sphere, Color.FromHex("#2B2B3A"), new Vector3(0f, 0.5f, 0.68f), new Vector3(0.3f, 0.22f, 0.12f)).Material.Smoothness = 0.9f;
        var wheel = Color.FromHex("#3A3A48");
        // A quarter turn about Z lays the cylinder's Y axis along X, the axle direction, so the
        // 0.1 Y scale becomes the wheel's thickness.
        var sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        MeshPart.Create("Wheel FL", t, Primitives.Cylinder, wheel, new Vector3(-0.5f, 0.2f, 0.4f), new Vector3(0.4f, 0.1f, 0.4f), sideways);
        MeshPart.Create("Wheel FR", t, Primitives.Cylinder, wheel, new Vector3(0.5f, 0.2f, 0.4f), new Vector3(0.4f, 0.1f, 0.4f), sideways);
        MeshPart.Create("Wheel BL", t, Primitives.Cylinder, wheel, new Vector3(-0.5f, 0.2f, -0.4f), new Vector3(0.4f, 0.1f, 0.4f), sideways);
        MeshPart.Create("Wheel BR", t, Primitives.Cylinder, wheel, new Vector3(0.5f, 0.2f, -0.4f), new Vector3(0.4f, 0.1f, 0.4f), sideways);

        // The flag bobs on its own endless ping-pong, the cart rides a sequence of a lap and a short rest.
        var flag = MeshPart.Create("Flag", t, Primitives.Sphere, Color.FromHex("#3F8CFC"), new Vector3(0f, 1.35f, -0.15f), new Vector3(0.28f, 0.28f, 0.28f)).SceneObject;
        var bob = flag.AddComponent<PatternMovement>();
        bob.m_type = PatternMovement.TYPE.POSITION;
        // X and Z match the end point and the flag's created position, so only the height changes.
        bob.m_initial = new Vector3(0f, 1.3f, -0.15f);
        bob.m_end = new Vector3(0f, 1.6f, -0.15f);
        bob.m_duration = 0.4f;
        bob.m_loops = -1;
        bob.m_pingpong = true;
        bob.m_playAtStart = true;
        bob.m_curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        var lap = cart.AddComponent<PatternMovement>();
        lap.m_type = PatternMovement.TYPE.SPLINE;
        lap.m_spline = track;
        lap.m_duration = LAP_SECONDS;
        lap.m_orientateToSplineDirection = true;
        lap.m_rotationDirectionVector = PatternMovement.DirectionVector.UP;
        var rest = cart.AddComponent<PatternMovement>();
        rest.m_type = PatternMovement.TYPE.DELAY;
        rest.m_duration = 0.5f;
        // The offset of 1.2 out of 8 seconds is 15% of the lap's time.
        var pattern = cart.AddComponent<Pattern>();
        // Start a little way round so the first frame already shows the cart on the hump's slope.
        pattern.m_timeOffset = 1.2f;
    }

    /// <summary>
    /// The root stays at the origin for the placer to position. The post is centred below that
    /// point and the cap above it, so the track passes between them.
    /// </summary>
    private static SceneObject BuildMarker()
    {
        var marker = new SceneObject("Track Marker");
        MeshPart.Create("Post", marker.Transform, Primitives.Cylinder, Color.FromHex("#FFFFFF"), new Vector3(0f, -0.1f, 0f), new Vector3(0.12f, 0.2f, 0.12f));
        MeshPart.Create("Cap", marker.Transform, Primitives.Sphere, Color.FromHex("#FFB23F"), new Vector3(0f, 0.15f, 0f), new Vector3(0.26f, 0.26f, 0.26f)).Material.Smoothness = 0.5f;
        return marker;
    }
}
