using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// What a camera's backdrop picture depends on, folded into one number, so a backend can keep the picture
/// it drew while the number stays the same: the viewport's size, the camera's view and lens (the lens shift
/// left out: it slides the finished picture), its background, the light, and every backdrop renderer's mesh,
/// placement, material and visibility.
/// </summary>
public static class Backdrop
{
    /// <summary>Whether any renderer of the registry is backdrop scenery drawn this frame.</summary>
    public static bool Any(RenderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Backdrop && renderers[i].IsDrawn)
            {
                return true;
            }
        }

        return false;
    }

    public static ulong Signature(RenderRegistry registry, Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ArgumentNullException.ThrowIfNull(camera);
        var hash = new ContentHash();
        hash.Add(width);
        hash.Add(height);
        hash.Add(camera.ViewMatrix);
        hash.Add(camera.UnshiftedProjectionMatrix(height > 0 ? (float)width / height : 1f));
        hash.Add(camera.BackgroundColor);
        hash.Add(camera.BackgroundTopColor is { } top ? top : new Color(-1f, -1f, -1f, -1f));
        hash.Add(registry.AmbientColor);
        var lights = registry.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.IsDestroyed || !light.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            hash.Add(light.Transform.Forward);
            hash.Add(light.Color);
            hash.Add(light.Intensity);
        }

        var renderers = registry.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.Backdrop || !renderer.IsDrawn)
            {
                continue;
            }

            var mesh = renderer.Mesh!;
            var material = renderer.Material;
            hash.Add(i);
            hash.Add(mesh.Id);
            hash.Add(mesh.Version);
            hash.Add(renderer.Transform.LocalToWorldMatrix);
            hash.Add(material.Color);
            hash.Add(material.Unlit ? 1 : 0);
            hash.Add(material.Smoothness);
        }

        return hash.Value;
    }
}
