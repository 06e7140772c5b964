namespace Platform.Rendering;

/// <summary>Shortcuts to a world's rendering registry (its <see cref="World.Rendering"/>).</summary>
public static class RenderingRoot
{
    /// <summary>The current world's.</summary>
    public static RenderRegistry Registry => World.Current.Rendering;

    public static RenderRegistry Of(World world) => world.Rendering;
}
