namespace Platform.Rendering;

/// <summary>How much the renderer spends on smooth edges; <see cref="Auto"/> picks by what the graphics driver can afford.</summary>
public enum RenderQuality
{
    /// <summary>High on a graphics card, medium on a software rasteriser.</summary>
    Auto,

    /// <summary>No antialiasing.</summary>
    Low,

    /// <summary>The edges of what moves smoothed each frame, and the still backdrop's whenever it is drawn.</summary>
    Medium,

    /// <summary>The whole 3D view multisampled every frame.</summary>
    High,
}

/// <summary>Turns a quality setting and the driver's renderer name into the antialiasing drawn.</summary>
public static class RenderQualityChoice
{
    // Mesa's CPU rasterisers: every multisampled triangle costs processor time there.
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast"];

    /// <summary>Whether the renderer name (GL_RENDERER) is one of the software rasterisers.</summary>
    public static bool IsSoftware(string? rendererName)
    {
        if (string.IsNullOrEmpty(rendererName))
        {
            return false;
        }

        foreach (string name in SoftwareRenderers)
        {
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The level an <see cref="RenderQuality.Auto"/> setting becomes on this renderer; other settings stand.</summary>
    public static RenderQuality Resolve(RenderQuality quality, string? rendererName) => quality switch
    {
        RenderQuality.Auto => IsSoftware(rendererName) ? RenderQuality.Medium : RenderQuality.High,
        _ => quality,
    };

    public static Antialiasing AntialiasingOf(RenderQuality resolved) => resolved switch
    {
        RenderQuality.Low => Antialiasing.None,
        RenderQuality.Medium => Antialiasing.SmoothedEdges,
        _ => Antialiasing.Full,
    };
}
