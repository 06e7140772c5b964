/*
 * Builds a fixed 3D tableau from primitives: Build sets up the camera, sun and ambient colour,
 * then calls the arena, character and rope builders and adds the object whose PlaceholderHud does
 * the per-frame work. The builders pass nothing to one another and agree only through the shared Z
 * constants, from which the centre line, rope and marker are worked out. Both characters come from
 * the same offsets, modelled facing +Z, and the opponent is turned round as a whole.
 */
using Platform.Audio;
using Platform.Rendering;

/// <summary>
/// Stands in for the game scene: a sky, a grassy arena, two chunky characters roped together under a warm
/// light, the title, and a counter of pointer presses and releases.
/// </summary>
public static class PlaceholderScene
{
    public const string NAME = "Placeholder";

    /// <summary>
    /// World Z of the player, the character nearer the camera. Changing this or OPPONENT_Z also
    /// moves the centre line, rope and marker, but not the camera or its aim, which are fixed
    /// numbers in Build.
    /// </summary>
    private const float PLAYER_Z = -2.2f;
    private const float OPPONENT_Z = 2.6f;
    /// <summary>
    /// World height of the rope and its marker only; the hands have their own offsets in
    /// BuildCharacter and do not follow a change here.
    /// </summary>
    private const float HAND_HEIGHT = 0.95f;

    public static void Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<AudioListener>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color.FromHex("#E8F7FF");
        camera.BackgroundTopColor = Color.FromHex("#8FD3FF");
        cameraObject.Transform.Position = new Vector3(1.7f, 4.0f, -8.4f);
        // Must follow the position, because the aim is worked out from where the camera stands.
        cameraObject.Transform.LookAt(new Vector3(0f, 1.1f, 1.0f));

        var lightObject = new SceneObject("Sun");
        var light = lightObject.AddComponent<Light>();
        light.Color = new Color(1f, 0.93f, 0.8f);
        light.Intensity = 0.72f;
        // The sun shines down and towards +Z, away from the camera, so the sides the camera sees
        // catch some of its light.
        lightObject.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.35f, -0.85f, 0.45f), Vector3.UnitY);
        // Ambient light is set on the shared rendering registry, not on an object of this scene.
        RenderingRoot.Registry.AmbientColor = new Color(0.42f, 0.45f, 0.52f);

        BuildArena();
        BuildCharacter("Player", new Vector3(0f, 0f, PLAYER_Z), facingPositiveZ: true,
            body: Color.FromHex("#3F8CFC"), trim: Color.FromHex("#2A5FB8"), skin: Color.FromHex("#FFD2A8"), withFace: false);
        BuildCharacter("Opponent", new Vector3(0f, 0f, OPPONENT_Z), facingPositiveZ: false,
            body: Color.FromHex("#FC583F"), trim: Color.FromHex("#B83A2A"), skin: Color.FromHex("#F2B98C"), withFace: true);
        BuildRope();

        var hud = new SceneObject("Placeholder HUD");
        hud.AddComponent<PlaceholderHud>();
    }

    private static void BuildArena()
    {
        var ground = MeshPart.Create("Ground", null, Primitives.Plane, Color.FromHex("#6CCB5F"), new Vector3(0f, 0f, 4f), new Vector3(40f, 1f, 40f));
        ground.Material.Smoothness = 0f;
        for (int i = 0; i < 10; i++)
        {
            var stripe = MeshPart.Create("Stripe", null, Primitives.Plane, Color.FromHex("#5BB84F"), new Vector3(0f, 0.004f, -12f + i * 4f), new Vector3(40f, 1f, 2f));
            stripe.Material.Smoothness = 0f;
        }

        // Midway between the characters: (-2.2 + 2.6) * 0.5 = 0.2.
        var line = MeshPart.Create("Centre Line", null, Primitives.Plane, Color.White, new Vector3(0f, 0.008f, (PLAYER_Z + OPPONENT_Z) * 0.5f), new Vector3(40f, 1f, 0.12f));
        line.Material.Unlit = true;
    }

    private static void BuildCharacter(string name, Vector3 position, bool facingPositiveZ, Color body, Color trim, Color skin, bool withFace)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        // The half turn about Y makes the opponent's local +Z point at the player, so everything
        // parented below is turned with it.
        root.Transform.Rotation = facingPositiveZ ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var t = root.Transform;

        // Parented to the root, not the torso, so it stays flat on the ground while the torso
        // leans.
        var shadow = MeshPart.Create("Shadow", t, Primitives.Cylinder, new Color(0.1f, 0.25f, 0.1f, 0.35f), new Vector3(0f, 0.01f, 0f), new Vector3(1.3f, 0.01f, 1.1f));
        shadow.Material.Unlit = true;

        // Chunky proportions: a round body, a big head, stubby limbs, leaning back into the pull.
        var torso = new SceneObject("Torso");
        torso.Transform.SetParent(t, worldPositionStays: false);
        torso.Transform.LocalPosition = new Vector3(0f, 0.55f, 0f);
        // A negative turn about X tips the top towards local -Z, about 13 degrees backwards. As
        // local -Z points away from the other character for both, each leans against the pull, and
        // all parts under the torso lean along.
        torso.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.22f);
        var tt = torso.Transform;
        MeshPart.Create("Legs L", tt, Primitives.Capsule, trim, new Vector3(-0.2f, -0.05f, 0.05f), new Vector3(0.26f, 0.3f, 0.26f));
        MeshPart.Create("Legs R", tt, Primitives.Capsule, trim, new Vector3(0.2f, -0.05f, -0.05f), new Vector3(0.26f, 0.3f, 0.26f));
        MeshPart.Create("Body", tt, Primitives.Sphere, body, new Vector3(0f, 0.45f, 0f), new Vector3(0.85f, 0.9f, 0.7f)).Material.Smoothness = 0.35f;
        MeshPart.Create("Belt", tt, Primitives.Cylinder, trim, new Vector3(0f, 0.25f, 0f), new Vector3(0.78f, 0.1f, 0.64f));
        MeshPart.Create("Head", tt, Primitives.Sphere, skin, new Vector3(0f, 1.15f, -0.02f), new Vector3(0.72f, 0.72f, 0.72f)).Material.Smoothness = 0.3f;
        MeshPart.Create("Hair", tt, Primitives.Sphere, trim, new Vector3(0f, 1.32f, -0.08f), new Vector3(0.66f, 0.4f, 0.62f));
        // 1.35 radians, about 77 degrees, swings the upright capsule forward towards local +Z,
        // where the hands are.
        MeshPart.Create("Arm L", tt, Primitives.Capsule, body, new Vector3(-0.32f, 0.55f, 0.3f), new Vector3(0.2f, 0.24f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.35f));
        MeshPart.Create("Arm R", tt, Primitives.Capsule, body, new Vector3(0.32f, 0.55f, 0.3f), new Vector3(0.2f, 0.24f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.35f));
        MeshPart.Create("Hand L", tt, Primitives.Sphere, skin, new Vector3(-0.24f, 0.52f, 0.58f), new Vector3(0.18f, 0.18f, 0.18f));
        MeshPart.Create("Hand R", tt, Primitives.Sphere, skin, new Vector3(0.24f, 0.52f, 0.58f), new Vector3(0.18f, 0.18f, 0.18f));
        // Build asks for a face only on the opponent, who looks towards the camera; the player is
        // seen from behind.
        if (withFace)
        {
            var eye = Color.FromHex("#2B2B3A");
            MeshPart.Create("Eye L", tt, Primitives.Sphere, eye, new Vector3(-0.13f, 1.2f, 0.32f), new Vector3(0.09f, 0.12f, 0.06f)).Material.Smoothness = 0.9f;
            MeshPart.Create("Eye R", tt, Primitives.Sphere, eye, new Vector3(0.13f, 1.2f, 0.32f), new Vector3(0.09f, 0.12f, 0.06f)).Material.Smoothness = 0.9f;
            MeshPart.Create("Cheek L", tt, Primitives.Sphere, Color.FromHex("#FF9C8A"), new Vector3(-0.23f, 1.07f, 0.28f), new Vector3(0.1f, 0.06f, 0.04f)).Material.Unlit = true;
            MeshPart.Create("Cheek R", tt, Primitives.Sphere, Color.FromHex("#FF9C8A"), new Vector3(0.23f, 1.07f, 0.28f), new Vector3(0.1f, 0.06f, 0.04f)).Material.Unlit = true;
        }
    }

    private static void BuildRope()
    {
        float start = PLAYER_Z + 0.5f;
        float end = OPPONENT_Z - 0.5f;
        // A quarter turn about X lays the cylinder's Y axis along world Z, so its length is set by
        // the Y scale.
        var along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);
        // Each end stops 0.5 short of a character's centre: from -1.7 to 2.1, which gives a Y
        // scale of 3.8 and a centre at Z 0.2.
        var rope = MeshPart.Create("Rope", null, Primitives.Cylinder, Color.FromHex("#C8A165"), new Vector3(0f, HAND_HEIGHT, (start + end) * 0.5f), new Vector3(0.09f, end - start, 0.09f), along);
        rope.Material.Smoothness = 0.1f;
        // Thicker than the rope (0.13 against 0.09), so it shows around it. It sits at the rope's
        // middle, above the centre line, because both ends are inset equally.
        MeshPart.Create("Marker", null, Primitives.Cylinder, Color.FromHex("#E8342B"), new Vector3(0f, HAND_HEIGHT, (PLAYER_Z + OPPONENT_Z) * 0.5f), new Vector3(0.13f, 0.14f, 0.13f), along);
    }
}
