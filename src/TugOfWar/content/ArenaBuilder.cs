using Platform.Rendering;

/// <summary>The grassy arena: striped ground, the white centre line the rope crosses, hedges around it, and a warm sun.</summary>
public static class ArenaBuilder
{
    public static SceneObject Build(float centreZ)
    {
        var root = new SceneObject("Environment");
        var t = root.Transform;

        var sun = new SceneObject("Sun");
        sun.Transform.SetParent(t, worldPositionStays: false);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.94f, 0.82f);
        light.Intensity = 0.75f;
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.35f, -0.85f, 0.45f), Vector3.UnitY);
        RenderingRoot.Registry.AmbientColor = new Color(0.44f, 0.47f, 0.54f);

        var ground = CharacterBuilder.Part("Ground", t, Primitives.Plane, Color.FromHex("#6CCB5F"), new Vector3(0f, 0f, centreZ + 10f), new Vector3(60f, 1f, 70f));
        ground.Material.Smoothness = 0f;
        for (int i = 0; i < 14; i++)
        {
            var stripe = CharacterBuilder.Part("Stripe", t, Primitives.Plane, Color.FromHex("#5BB84F"), new Vector3(0f, 0.004f, centreZ - 14f + i * 4f), new Vector3(60f, 1f, 2f));
            stripe.Material.Smoothness = 0f;
        }

        var line = CharacterBuilder.Part("Centre Line", t, Primitives.Plane, Color.White, new Vector3(0f, 0.008f, centreZ), new Vector3(60f, 1f, 0.14f));
        line.Material.Unlit = true;
        var lineSideL = CharacterBuilder.Part("Side Line L", t, Primitives.Plane, new Color(1f, 1f, 1f, 0.8f), new Vector3(-3.2f, 0.008f, centreZ), new Vector3(0.1f, 1f, 14f));
        lineSideL.Material.Unlit = true;
        var lineSideR = CharacterBuilder.Part("Side Line R", t, Primitives.Plane, new Color(1f, 1f, 1f, 0.8f), new Vector3(3.2f, 0.008f, centreZ), new Vector3(0.1f, 1f, 14f));
        lineSideR.Material.Unlit = true;

        // Hedges frame the field without hiding the pull.
        var hedge = Color.FromHex("#3FA34D");
        for (int i = 0; i < 9; i++)
        {
            float x = -8f + i * 2f;
            CharacterBuilder.Part("Hedge", t, Primitives.Sphere, hedge, new Vector3(x, 0.5f, centreZ + 12f + (i % 2) * 0.4f), new Vector3(2.2f, 1.4f, 1.4f)).Material.Smoothness = 0.05f;
        }

        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = centreZ - 4f + (i / 2) * 5f;
            CharacterBuilder.Part("Bush", t, Primitives.Sphere, hedge, new Vector3(side * 6.5f, 0.45f, z), new Vector3(1.6f, 1.1f, 1.4f)).Material.Smoothness = 0.05f;
        }

        return root;
    }
}
