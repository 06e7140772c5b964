namespace Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material Material { get; set; } = new(Color.White);

    /// <summary>Hidden renderers stay registered but draw nothing.</summary>
    public bool Visible { get; set; } = true;

    public bool CastShadow { get; set; } = true;

    /// <summary>
    /// Scenery that stands behind everything that moves: drawn into its camera's backdrop picture, which is
    /// kept from frame to frame while this scenery, the camera and the light stay as they are. Whatever is not
    /// backdrop draws over it, so nothing marked so may stand in front of a thing that is not.
    /// </summary>
    public bool Backdrop { get; set; }

    internal override void OnEngineAwake() => RenderingRoot.Registry.MeshRenderersList.Add(this);

    internal override void OnEngineDestroy() => RenderingRoot.Registry.MeshRenderersList.Remove(this);

    /// <summary>Whether it draws this frame: visible, with a mesh, on an active object.</summary>
    public bool IsDrawn => Visible && Mesh is not null && !IsDestroyed && SceneObject.ActiveInHierarchy;
}
