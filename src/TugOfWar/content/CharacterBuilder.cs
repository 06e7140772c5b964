/*
 * Assembles a character from primitive meshes in two groups: legs and shoes fixed under the root,
 * and the body, head, arms and grip under a hips object. Build creates both groups, merges the
 * meshes of each, then attaches an animator with the shared controller. The clips made by
 * BuildController move nothing but the hips, so one lean carries the head, hands and grip along
 * while the feet stay put. Offsets and sizes scale with the look's Height, and the details of the
 * head scale with the head's own size.
 */
using Platform.Animation;
using Platform.Rendering;

/// <summary>
/// Chunky, friendly characters built from primitives on a small rig: legs stand on the ground, the upper body
/// leans from the hips, and the hands hold a grip point the rope follows. The animator's states drive the lean:
/// "Anim-Struggle" a lively tug, "Anim-Fullback" from upright to far back (held still at a point to show the
/// pull), "Anim-Fall" onto the back.
/// </summary>
public static class CharacterBuilder
{
    /// <summary>
    /// The clips address the hips by this name and Grip finds them by it, so Build, BuildController
    /// and Grip must keep sharing the one constant.
    /// </summary>
    public const string HIPS = "Hips";
    public const string GRIP = "Grip";

    /// <summary>
    /// Null until first use and again after a reset; the Controller property then builds a new one.
    /// Animators set up earlier keep the instance they were given.
    /// </summary>
    private static AnimatorController? s_controller;

    /// <summary>
    /// A static constructor runs once, before the first use of a static member that is not a
    /// constant, so the reset is registered before the field can be filled.
    /// </summary>
    static CharacterBuilder() => StaticResets.Register(static () => s_controller = null);

    /// <summary>The shared controller with the three pull states.</summary>
    public static AnimatorController Controller => s_controller ??= BuildController();

    /// <summary>Builds a character facing +z with its feet at the origin; gripTag marks the grip point for searches.</summary>
    public static SceneObject Build(string name, CharacterLook look, string? gripTag = null)
    {
        var root = new SceneObject(name);
        var t = root.Transform;
        float size = look.Height;
        float build = look.Build;

        // The width follows Build but the depth does not, so a broad character gets a shadow
        // stretched sideways.
        var shadow = MeshPart.Create("Shadow", t, Primitives.Cylinder, new Color(0.08f, 0.22f, 0.08f, 0.32f), new Vector3(0f, 0.01f, 0f), new Vector3(1.25f * build * size, 0.01f, 1.05f * size));
        shadow.Material.Unlit = true;
        shadow.CastShadow = false;

        // Build thickens the legs without lengthening them: at Build 1.45 and Height 1 the
        // thickness is about 0.39 and the length scale stays 0.3. Height then scales both.
        var legsScale = new Vector3(0.27f * build, 0.3f, 0.27f * build) * size;
        // The left leg stands 0.05 forward and the right 0.05 back, with each shoe 0.05 ahead of
        // its leg, for a braced stance.
        MeshPart.Create("Leg L", t, Primitives.Capsule, look.Pants, new Vector3(-0.2f * build, 0.3f, 0.05f) * size, legsScale);
        MeshPart.Create("Leg R", t, Primitives.Capsule, look.Pants, new Vector3(0.2f * build, 0.3f, -0.05f) * size, legsScale);
        MeshPart.Create("Shoe L", t, Primitives.SmallSphere, Darker(look.Pants, 0.6f), new Vector3(-0.2f * build, 0.06f, 0.1f) * size, new Vector3(0.26f, 0.14f, 0.36f) * size);
        MeshPart.Create("Shoe R", t, Primitives.SmallSphere, Darker(look.Pants, 0.6f), new Vector3(0.2f * build, 0.06f, 0f) * size, new Vector3(0.26f, 0.14f, 0.36f) * size);

        var hips = new SceneObject(HIPS);
        hips.Transform.SetParent(t, worldPositionStays: false);
        hips.Transform.LocalPosition = new Vector3(0f, 0.55f * size, 0f);
        // A resting lean that holds until a clip writes the rotation. The character faces +z, so a
        // negative X angle tips the head backwards.
        hips.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
        var h = hips.Transform;

        MeshPart.Create("Body", h, Primitives.Sphere, look.Shirt, new Vector3(0f, 0.42f, 0f) * size, new Vector3(0.86f * build, 0.92f, 0.72f * build) * size).Material.Smoothness = 0.35f;
        MeshPart.Create("Belt", h, Primitives.Cylinder, look.Pants, new Vector3(0f, 0.17f, 0f) * size, new Vector3(0.8f * build, 0.12f, 0.66f * build) * size);
        float head = 0.72f * look.HeadSize * size;
        // Scaled by Height but not by HeadSize: a bigger head grows around the same centre.
        // HeadHeight repeats the 0.55 of the hips and this 1.12, giving 1.67 at Height 1, so a
        // change here must be made there too.
        var headCentre = new Vector3(0f, 1.12f * size, -0.02f * size);
        MeshPart.Create("Head", h, Primitives.Sphere, look.Skin, headCentre, new Vector3(head, head, head)).Material.Smoothness = 0.3f;
        BuildHair(h, look, headCentre, head);
        BuildHeadwear(h, look, headCentre, head);
        if (look.ShowFace)
        {
            BuildFace(h, look, headCentre, head);
        }

        var armScale = new Vector3(0.2f * build, 0.24f, 0.2f * build) * size;
        // In radians, about 74 degrees: the upright capsule swings forward until it is nearly
        // level and points at the hands.
        var armTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.3f);
        MeshPart.Create("Arm L", h, Primitives.Capsule, look.Shirt, new Vector3(-0.33f * build, 0.58f, 0.28f) * size, armScale, armTilt);
        MeshPart.Create("Arm R", h, Primitives.Capsule, look.Shirt, new Vector3(0.33f * build, 0.58f, 0.28f) * size, armScale, armTilt);
        MeshPart.Create("Hand L", h, Primitives.SmallSphere, look.Skin, new Vector3(-0.2f * build, 0.55f, 0.6f) * size, new Vector3(0.19f, 0.19f, 0.19f) * size);
        MeshPart.Create("Hand R", h, Primitives.SmallSphere, look.Skin, new Vector3(0.2f * build, 0.55f, 0.6f) * size, new Vector3(0.19f, 0.19f, 0.19f) * size);

        // An empty object midway between the hands and 0.02 ahead of them. Being a child of the
        // hips, it swings with every lean, and that is what moves the rope's end.
        var grip = new SceneObject(GRIP);
        if (gripTag is not null)
        {
            grip.Tag = gripTag;
        }

        grip.Transform.SetParent(h, worldPositionStays: false);
        grip.Transform.LocalPosition = new Vector3(0f, 0.55f, 0.62f) * size;

        // The legs stand still under the root and the upper body moves only with the hips: each merges into a
        // few meshes, so a character is a handful of draws.
        MeshCombiner.CombineChildren(t, "Legs");
        // Has to follow the hair, headwear and face calls: a part put under the hips after this
        // merge would stay a mesh of its own.
        MeshCombiner.CombineChildren(h, "Upper Body");
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        return root;
    }

    /// <summary>Height of the head's centre above the feet when the upper body stands upright.</summary>
    public static float HeadHeight(CharacterLook look) => (0.55f + 1.12f) * look.Height;

    /// <summary>
    /// Expects an object made by Build. The lookup goes root, hips, grip, and the null-forgiving
    /// marks check nothing, so an object without that chain fails with a null reference.
    /// </summary>
    public static SceneObject Grip(SceneObject character) => character.Transform.Find(HIPS)!.Find(GRIP)!.SceneObject;

    private static void BuildHair(Transform h, CharacterLook look, Vector3 headCentre, float head)
    {
        // The cap is slightly smaller than the hair and sits at the same offset, 1.03 against 1.04
        // wide, so hair would poke through it. A headband or crown leaves the hair on.
        if (look.Headwear is "helmet" or "cap")
        {
            return;
        }

        MeshPart.Create("Hair", h, Primitives.Sphere, look.Hair, headCentre + new Vector3(0f, 0.22f, -0.02f) * head, new Vector3(1.04f, 0.66f, 1.02f) * head);
    }

    /// <summary>
    /// Offsets and sizes are fractions of the head's diameter, so each piece fits any HeadSize.
    /// "none" matches no case and adds nothing.
    /// </summary>
    private static void BuildHeadwear(Transform h, CharacterLook look, Vector3 headCentre, float head)
    {
        var colour = look.HeadwearColor;
        switch (look.Headwear)
        {
            case "cap":
                MeshPart.Create("Cap", h, Primitives.Sphere, colour, headCentre + new Vector3(0f, 0.22f, -0.02f) * head, new Vector3(1.03f, 0.62f, 1.02f) * head);
                MeshPart.Create("Cap Brim", h, Primitives.Cylinder, Darker(colour, 0.8f), headCentre + new Vector3(0f, 0.2f, 0.42f) * head, new Vector3(0.7f, 0.05f, 0.5f) * head);
                break;
            case "headband":
                MeshPart.Create("Headband", h, Primitives.Cylinder, colour, headCentre + new Vector3(0f, 0.2f, 0f) * head, new Vector3(1.04f, 0.16f, 1.04f) * head);
                break;
            case "helmet":
                MeshPart.Create("Helmet", h, Primitives.Sphere, colour, headCentre + new Vector3(0f, 0.14f, -0.03f) * head, new Vector3(1.1f, 0.84f, 1.1f) * head).Material.Smoothness = 0.8f;
                // Narrow in x and long in z, so the stripe runs over the helmet from front to
                // back.
                MeshPart.Create("Helmet Stripe", h, Primitives.Cylinder, Darker(colour, 0.7f), headCentre + new Vector3(0f, 0.42f, -0.03f) * head, new Vector3(0.16f, 0.12f, 1.05f) * head);
                break;
            case "crown":
                var gold = Color.FromHex("#FFC83D");
                MeshPart.Create("Crown", h, Primitives.Cylinder, gold, headCentre + new Vector3(0f, 0.5f, 0f) * head, new Vector3(0.62f, 0.26f, 0.62f) * head).Material.Smoothness = 0.9f;
                // Five points 72 degrees apart on a circle of radius 0.28. The first has angle 0,
                // where sine is 0 and cosine 1, so it lands at the front, above the gem.
                for (int i = 0; i < 5; i++)
                {
                    float a = MathF.Tau * i / 5f;
                    MeshPart.Create("Crown Point", h, Primitives.SmallSphere, gold, headCentre + new Vector3(MathF.Sin(a) * 0.28f, 0.68f, MathF.Cos(a) * 0.28f) * head, new Vector3(0.12f, 0.16f, 0.12f) * head).Material.Smoothness = 0.9f;
                }

                MeshPart.Create("Crown Gem", h, Primitives.SmallSphere, Color.FromHex("#FC583F"), headCentre + new Vector3(0f, 0.5f, 0.31f) * head, new Vector3(0.1f, 0.1f, 0.05f) * head).Material.Smoothness = 1f;
                break;
        }
    }

    /// <summary>
    /// Places the parts on the +z side of the head, again in fractions of its size. Needs a look
    /// whose Face is already checked, as FromFile does; an unknown value would get the default
    /// mouth.
    /// </summary>
    private static void BuildFace(Transform h, CharacterLook look, Vector3 headCentre, float head)
    {
        var ink = Color.FromHex("#2B2B3A");
        float eyeY = look.Face == "determined" ? 0.04f : 0.08f;
        MeshPart.Create("Eye L", h, Primitives.SmallSphere, ink, headCentre + new Vector3(-0.18f, eyeY, 0.44f) * head, new Vector3(0.12f, 0.16f, 0.08f) * head).Material.Smoothness = 0.9f;
        MeshPart.Create("Eye R", h, Primitives.SmallSphere, ink, headCentre + new Vector3(0.18f, eyeY, 0.44f) * head, new Vector3(0.12f, 0.16f, 0.08f) * head).Material.Smoothness = 0.9f;
        if (look.Face is "frown" or "determined")
        {
            // In radians, about 20 degrees for a frown and 11 for a determined face, the one other
            // value that gets here.
            float tilt = look.Face == "frown" ? 0.35f : 0.2f;
            // The opposite signs mirror the brows: the left turns by -tilt and the right by +tilt,
            // which lowers both inner ends towards the nose.
            MeshPart.Create("Brow L", h, Primitives.Cube, Darker(look.Hair, 0.8f), headCentre + new Vector3(-0.18f, 0.2f, 0.44f) * head, new Vector3(0.2f, 0.04f, 0.04f) * head, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -tilt));
            MeshPart.Create("Brow R", h, Primitives.Cube, Darker(look.Hair, 0.8f), headCentre + new Vector3(0.18f, 0.2f, 0.44f) * head, new Vector3(0.2f, 0.04f, 0.04f) * head, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt));
        }

        var cheek = MeshPart.Create("Cheek L", h, Primitives.SmallSphere, Color.FromHex("#FF9C8A"), headCentre + new Vector3(-0.31f, -0.08f, 0.37f) * head, new Vector3(0.14f, 0.08f, 0.05f) * head);
        cheek.Material.Unlit = true;
        MeshPart.Create("Cheek R", h, Primitives.SmallSphere, Color.FromHex("#FF9C8A"), headCentre + new Vector3(0.31f, -0.08f, 0.37f) * head, new Vector3(0.14f, 0.08f, 0.05f) * head).Material.Unlit = true;
        var mouthColour = Color.FromHex("#7A2E2E");
        // "smile" has no case of its own and takes the default branch.
        switch (look.Face)
        {
            case "grin":
                MeshPart.Create("Mouth", h, Primitives.SmallSphere, mouthColour, headCentre + new Vector3(0f, -0.17f, 0.44f) * head, new Vector3(0.3f, 0.12f, 0.06f) * head);
                // Set 0.03 further forward than the mouth so that the teeth are not buried in it.
                MeshPart.Create("Teeth", h, Primitives.Cube, Color.White, headCentre + new Vector3(0f, -0.13f, 0.47f) * head, new Vector3(0.2f, 0.04f, 0.02f) * head);
                break;
            case "frown":
                // A quarter turn lays the upright capsule on its side, making its 0.09 length the
                // width of the mouth.
                MeshPart.Create("Mouth", h, Primitives.Capsule, mouthColour, headCentre + new Vector3(0f, -0.2f, 0.44f) * head, new Vector3(0.05f, 0.09f, 0.05f) * head, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
                break;
            case "determined":
                MeshPart.Create("Mouth", h, Primitives.Cube, mouthColour, headCentre + new Vector3(0f, -0.18f, 0.45f) * head, new Vector3(0.2f, 0.04f, 0.03f) * head);
                break;
            default:
                MeshPart.Create("Mouth", h, Primitives.SmallSphere, mouthColour, headCentre + new Vector3(0f, -0.16f, 0.44f) * head, new Vector3(0.2f, 0.08f, 0.05f) * head);
                break;
        }
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Tug");
        // Rocks the lean between -24 and -33 degrees, deepest at 0.35 seconds, while the body
        // sways 3 degrees to either side. The rotation curves end on the value they start with, so
        // the loop has no jump.
        var struggle = new AnimationClip(PullAnimation.ANIM_STRUGGLE)
            .SetCurve(HIPS, AnimatedProperty.LocalRotationX, Wave(0.7f, -24f, -33f))
            .SetCurve(HIPS, AnimatedProperty.LocalRotationZ, Wave(0.7f, -3f, 3f))
            .SetCurve(HIPS, AnimatedProperty.LocalPositionY, Wave(0.35f, 0.55f, 0.51f));
        struggle.Length = 0.7f;
        // One second long, so the time in seconds is also the fraction of the pull: at 0.5 the
        // eased lean is halfway between -12 and -58, at -35 degrees. The hips sink and slide back
        // along with it.
        var fullback = new AnimationClip(PullAnimation.ANIM_FULLBACK)
            .SetCurve(HIPS, AnimatedProperty.LocalRotationX, AnimationCurve.EaseInOut(0f, -12f, 1f, -58f))
            .SetCurve(HIPS, AnimatedProperty.LocalPositionZ, AnimationCurve.EaseInOut(0f, 0f, 1f, -0.22f))
            .SetCurve(HIPS, AnimatedProperty.LocalPositionY, AnimationCurve.EaseInOut(0f, 0.56f, 1f, 0.46f));
        fullback.Length = 1f;
        // Overshoots and settles: the hips tip to -95 degrees and drop to 0.24 at 0.45 seconds,
        // then come back to -88 and 0.28 by 0.6, like a bounce on the ground.
        var fall = new AnimationClip(PullAnimation.ANIM_FALL)
            .SetCurve(HIPS, AnimatedProperty.LocalRotationX, new AnimationCurve(new Keyframe(0f, -30f), new Keyframe(0.45f, -95f, -60f, -60f), new Keyframe(0.6f, -88f)))
            .SetCurve(HIPS, AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0.55f), new Keyframe(0.45f, 0.24f), new Keyframe(0.6f, 0.28f)))
            .SetCurve(HIPS, AnimatedProperty.LocalPositionZ, AnimationCurve.EaseInOut(0f, 0f, 0.45f, -0.45f));
        fall.Length = 0.6f;
        controller.AddState(PullAnimation.ANIM_STRUGGLE, struggle, speed: 1f, loop: true);
        controller.AddState(PullAnimation.ANIM_FULLBACK, fullback, speed: 1f, loop: false);
        controller.AddState(PullAnimation.ANIM_FALL, fall, speed: 1f, loop: false);
        controller.DefaultState = PullAnimation.ANIM_STRUGGLE;
        return controller;
    }

    /// <summary>A loop from a to b and back over its length.</summary>
    private static AnimationCurve Wave(float length, float a, float b) =>
        new(new Keyframe(0f, a), new Keyframe(length * 0.5f, b), new Keyframe(length, a));

    /// <summary>
    /// Multiplies the colour channels and keeps alpha: with k 0.6 a channel of 0.5 becomes 0.3.
    /// Nothing is clamped, so k should stay between 0 and 1.
    /// </summary>
    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
