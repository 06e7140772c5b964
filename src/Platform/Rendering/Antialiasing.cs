namespace Platform.Rendering;

/// <summary>How the 3D view is smoothed at its edges.</summary>
public enum Antialiasing
{
    /// <summary>One sample a pixel.</summary>
    None,

    /// <summary>
    /// Multisampled only where the moving things are: the backdrop picture is drawn multisampled when it is
    /// drawn, and each frame only the box around what moves goes through the multisampled target.
    /// </summary>
    MovingOnly,

    /// <summary>The whole 3D view multisampled every frame.</summary>
    Full,
}
