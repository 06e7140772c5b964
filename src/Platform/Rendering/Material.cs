namespace Platform.Rendering;

/// <summary>How a mesh surface looks: a colour lit by the scene's light, or unlit.</summary>
public sealed class Material
{
    public Material(Color color, bool unlit = false)
    {
        Color = color;
        Unlit = unlit;
    }

    public Color Color { get; set; }

    /// <summary>Drawn in its flat colour, ignoring the light (effects, blob shadows).</summary>
    public bool Unlit { get; set; }

    /// <summary>0 for matte, up to 1 for a glossy highlight.</summary>
    public float Smoothness { get; set; } = 0.2f;

    /// <summary>Drawn after opaque meshes with its colour's alpha, without writing depth.</summary>
    public bool Transparent => Color.A < 0.999f;
}
