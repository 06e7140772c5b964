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
/// transform mirrors it (which turns the triangles' winding around), its squared distance to the camera, and
/// the renderer it comes from (for tests that ask what was drawn; a backend needs only the rest).
/// </summary>
public readonly record struct MeshDraw(
    MeshRenderer Renderer,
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
public readonly record struct RibbonDraw(LineRenderer Line, int VertexStart, int VertexCount, int IndexStart, int IndexCount, Color Color, bool WritesDepth);
