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

        Ground(t, centreZ);
        Line(t, "Centre Line", Color.White, new Vector3(0f, 0.008f, centreZ), new Vector3(60f, 1f, 0.14f));
        Line(t, "Side Line L", new Color(1f, 1f, 1f, 0.8f), new Vector3(-3.2f, 0.008f, centreZ), new Vector3(0.1f, 1f, 14f));
        Line(t, "Side Line R", new Color(1f, 1f, 1f, 0.8f), new Vector3(3.2f, 0.008f, centreZ), new Vector3(0.1f, 1f, 14f));
        Dress(t, centreZ);
        return root;
    }

    /// <summary>
    /// The same field for a rope that runs across it, seen side on (the two-player match): a centre mark and a
    /// winning line either side cross the rope at ropeZ. It brings no sun: the arena's lights every field.
    /// </summary>
    public static SceneObject BuildAcross(float centreZ, float ropeZ, float winLineX)
    {
        var root = new SceneObject("Field Across");
        var t = root.Transform;
        Ground(t, centreZ);
        Line(t, "Centre Mark", Color.White, new Vector3(0f, 0.008f, ropeZ), new Vector3(0.14f, 1f, 4f));
        Line(t, "Win Line L", new Color(1f, 1f, 1f, 0.8f), new Vector3(-winLineX, 0.008f, ropeZ), new Vector3(0.1f, 1f, 4f));
        Line(t, "Win Line R", new Color(1f, 1f, 1f, 0.8f), new Vector3(winLineX, 0.008f, ropeZ), new Vector3(0.1f, 1f, 4f));
        Dress(t, centreZ);
        return root;
    }

    private static void Ground(Transform t, float centreZ)
    {
        var ground = MeshPart.Create("Ground", t, StripedGround(centreZ), Color.White, Vector3.Zero, Vector3.One);
        ground.Material.Smoothness = 0f;
    }

    private static void Line(Transform t, string name, Color colour, Vector3 position, Vector3 scale) =>
        MeshPart.Create(name, t, Primitives.Plane, colour, position, scale).Material.Unlit = true;

    /// <summary>Sky, hedges, trees and bushes around the field, then all of it made one still backdrop.</summary>
    private static void Dress(Transform t, float centreZ)
    {
        BuildSky(t, centreZ + 9.5f);

        // Hedges frame the field without hiding the pull; trees behind them break the line of the sky.
        var hedge = Color.FromHex("#3FA34D");
        for (int i = 0; i < 11; i++)
        {
            float x = -10f + i * 2f;
            MeshPart.Create("Hedge", t, Primitives.Sphere, hedge, new Vector3(x, 0.3f, centreZ + 8f + (i % 2) * 0.35f), new Vector3(2.3f, 1.05f, 1.2f)).Material.Smoothness = 0f;
        }

        var leaves = Color.FromHex("#4DB35A");
        float[] treeX = [-6.4f, -3.1f, 0.6f, 3.9f, 7.2f];
        for (int i = 0; i < treeX.Length; i++)
        {
            float x = treeX[i];
            float height = 0.85f + (i % 3) * 0.12f;
            MeshPart.Create("Tree", t, Primitives.Sphere, i % 2 == 0 ? leaves : hedge, new Vector3(x, height, centreZ + 8.9f), new Vector3(1.5f, 1.2f, 1.1f)).Material.Smoothness = 0f;
        }

        for (int i = 0; i < 6; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float z = centreZ - 4f + (i / 2) * 5f;
            MeshPart.Create("Bush", t, Primitives.Sphere, hedge, new Vector3(side * 6.5f, 0.45f, z), new Vector3(1.6f, 1.1f, 1.4f)).Material.Smoothness = 0.05f;
        }

        // Nothing in the arena moves and nothing of it stands in front of the players: one mesh per look,
        // all of it drawn once into the camera's backdrop.
        MeshCombiner.CombineChildren(t, "Arena");
        var scenery = new List<MeshRenderer>();
        t.SceneObject.GetComponentsInChildren(scenery, includeInactive: true);
        foreach (var renderer in scenery)
        {
            renderer.Backdrop = true;
        }
    }

    /// <summary>
    /// The field as one mesh of bands, light grass with darker mowing stripes 2 units wide every 4, so each
    /// pixel of grass is drawn once.
    /// </summary>
    private static Mesh StripedGround(float centreZ)
    {
        var light = Color.FromHex("#6CCB5F");
        var dark = Color.FromHex("#5BB84F");
        const float HALF_WIDTH = 30f;
        var edges = new List<float> { centreZ - 25f };
        var colours = new List<Color>();
        for (int i = 0; i < 14; i++)
        {
            float stripe = centreZ - 15f + i * 4f;
            edges.Add(stripe);
            colours.Add(light);
            edges.Add(stripe + 2f);
            colours.Add(dark);
        }

        edges.Add(centreZ + 45f);
        colours.Add(light);

        var plane = Primitives.Plane.Indices;
        int bands = colours.Count;
        var positions = new Vector3[bands * 4];
        var normals = new Vector3[bands * 4];
        var vertexColours = new Color[bands * 4];
        var indices = new int[bands * plane.Length];
        for (int b = 0; b < bands; b++)
        {
            float near = edges[b];
            float far = edges[b + 1];
            int v = b * 4;
            // Corners in the engine plane's order, so the bands wind as it does.
            positions[v] = new Vector3(-HALF_WIDTH, 0f, near);
            positions[v + 1] = new Vector3(HALF_WIDTH, 0f, near);
            positions[v + 2] = new Vector3(HALF_WIDTH, 0f, far);
            positions[v + 3] = new Vector3(-HALF_WIDTH, 0f, far);
            for (int k = 0; k < 4; k++)
            {
                normals[v + k] = Vector3.UnitY;
                vertexColours[v + k] = colours[b];
            }

            for (int k = 0; k < plane.Length; k++)
            {
                indices[b * plane.Length + k] = v + plane[k];
            }
        }

        return new Mesh("Ground", positions, normals, indices, vertexColours);
    }

    /// <summary>A painted backdrop behind the trees, light blue at the top fading to pale at the horizon, with a few clouds.</summary>
    private static void BuildSky(Transform parent, float z)
    {
        var top = Color.FromHex("#8FD3FF");
        var horizon = Color.FromHex("#E8F7FF");
        // Only a band of it shows between the hedges and the top of the view: the fade spans that band.
        Vector3[] positions = [new(-35f, 0.3f, 0f), new(35f, 0.3f, 0f), new(35f, 2.6f, 0f), new(-35f, 2.6f, 0f), new(35f, 8f, 0f), new(-35f, 8f, 0f)];
        var back = -Vector3.UnitZ;
        // Two quads wound as the engine's quad is (its corners: lower left, lower right, upper right, upper left).
        var quad = Primitives.Quad.Indices;
        int[] lower = [0, 1, 2, 3];
        int[] upper = [3, 2, 4, 5];
        var indices = new int[quad.Length * 2];
        for (int i = 0; i < quad.Length; i++)
        {
            indices[i] = lower[quad[i]];
            indices[quad.Length + i] = upper[quad[i]];
        }

        var mesh = new Mesh("Sky", positions, [back, back, back, back, back, back], indices, [horizon, horizon, top, top, top, top]);
        var sky = MeshPart.Create("Sky", parent, mesh, Color.White, new Vector3(0f, 0f, z), Vector3.One);
        sky.Material.Unlit = true;
        sky.CastShadow = false;

        var cloud = new Color(1f, 1f, 1f, 1f);
        Vector3[] clouds = [new(-4.6f, 2.2f, z - 0.1f), new(2.2f, 2.45f, z - 0.1f), new(7.4f, 2.1f, z - 0.1f)];
        for (int i = 0; i < clouds.Length; i++)
        {
            var c = clouds[i];
            for (int k = 0; k < 3; k++)
            {
                float dx = (k - 1) * 0.42f;
                float s = k == 1 ? 0.62f : 0.45f;
                var puff = MeshPart.Create("Cloud", parent, Primitives.Sphere, cloud, c + new Vector3(dx, k == 1 ? 0.1f : 0f, 0f), new Vector3(s * 1.3f, s * 0.75f, 0.1f));
                puff.Material.Unlit = true;
                puff.CastShadow = false;
            }
        }
    }
}
