using System.Numerics;

namespace Platform.Rendering;

/// <summary>Which mesh program a surface needs: matte pixels never pay for the highlight.</summary>
public enum MeshShading
{
    /// <summary>Unlit, or lit without a highlight.</summary>
    Matte,

    /// <summary>Lit with a highlight of the key light.</summary>
    Glossy,
}

/// <summary>
/// One mesh as a backend draws it: its matrices, its material resolved to a program and colour, whether its
/// transform mirrors it (which turns the triangles' winding around), and its squared distance to the camera.
/// </summary>
public readonly record struct MeshDraw(
    Mesh Mesh,
    Matrix4x4 Model,
    Matrix4x4 NormalMatrix,
    Color Color,
    bool Unlit,
    float Smoothness,
    MeshShading Shading,
    bool Mirrored,
    float Distance,
    int Order);

/// <summary>One line ribbon: a run of the view's ribbon vertices and indices, in world space, in one flat colour.</summary>
public readonly record struct RibbonDraw(int VertexStart, int VertexCount, int IndexStart, int IndexCount, Color Color, bool WritesDepth);

/// <summary>What a view does with its backdrop picture this frame.</summary>
public enum BackdropUse
{
    /// <summary>No backdrop scenery: everything is drawn every frame.</summary>
    None,

    /// <summary>The scenery changed (or was never drawn): draw it into the picture, then lay the picture down.</summary>
    Redraw,

    /// <summary>Nothing the picture shows changed: lay down the picture kept from before.</summary>
    Reuse,
}
