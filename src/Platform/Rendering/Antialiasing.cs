namespace Platform.Rendering;

/// <summary>How the 3D view is smoothed at its edges.</summary>
public enum Antialiasing
{
    /// <summary>One sample a pixel.</summary>
    None,

    /// <summary>
    /// What moves is drawn at one sample a pixel and its edges then smoothed, in one pass over the box around
    /// it; the backdrop picture likewise whenever it is drawn. No multisampling, which a software rasteriser
    /// pays for with every small triangle.
    /// </summary>
    SmoothedEdges,

    /// <summary>The whole 3D view multisampled every frame.</summary>
    Full,
}
