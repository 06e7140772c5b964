using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Merges the still parts directly under one parent into one mesh per look (unlit or lit, smoothness), so
/// a figure made of many primitives costs a few draws instead of dozens. Each part's material colour goes
/// into the vertex colours; the parts stay in the tree, hidden, so nothing that looks them up breaks.
/// Only opaque, visible renderers on leaf objects take part: transparent ones need their own sorting, and a
/// part with children may be moved by them.
/// </summary>
public static class MeshCombiner
{
    /// <summary>Combines the parts under <paramref name="parent"/>; answers how many parts were merged.</summary>
    public static int CombineChildren(Transform parent, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var groups = new List<(bool Unlit, float Smoothness, bool CastShadow, List<MeshRenderer> Parts)>();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.ChildCount > 0 || !child.SceneObject.ActiveSelf)
            {
                continue;
            }

            var renderer = child.SceneObject.GetComponent<MeshRenderer>();
            if (renderer is null || !renderer.Visible || renderer.Mesh is null || renderer.Material.Transparent)
            {
                continue;
            }

            var material = renderer.Material;
            int g = groups.FindIndex(x => x.Unlit == material.Unlit && x.Smoothness == material.Smoothness && x.CastShadow == renderer.CastShadow);
            if (g < 0)
            {
                groups.Add((material.Unlit, material.Smoothness, renderer.CastShadow, []));
                g = groups.Count - 1;
            }

            groups[g].Parts.Add(renderer);
        }

        int merged = 0;
        var toParent = parent.WorldToLocalMatrix;
        foreach (var (unlit, smoothness, castShadow, parts) in groups)
        {
            if (parts.Count < 2)
            {
                continue;
            }

            var obj = new SceneObject(name);
            obj.Transform.SetParent(parent, worldPositionStays: false);
            var combined = obj.AddComponent<MeshRenderer>();
            combined.Mesh = Merge(name, parts, toParent);
            combined.Material = new Material(Color.White, unlit) { Smoothness = smoothness };
            combined.CastShadow = castShadow;
            foreach (var part in parts)
            {
                part.Visible = false;
            }

            merged += parts.Count;
        }

        return merged;
    }

    private static Mesh Merge(string name, List<MeshRenderer> parts, Matrix4x4 toParent)
    {
        int vertexCount = 0;
        int indexCount = 0;
        foreach (var part in parts)
        {
            vertexCount += part.Mesh!.Positions.Length;
            indexCount += part.Mesh.Indices.Length;
        }

        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colours = new Color[vertexCount];
        var indices = new int[indexCount];
        int v = 0;
        int n = 0;
        foreach (var part in parts)
        {
            var mesh = part.Mesh!;
            var toLocal = part.Transform.LocalToWorldMatrix * toParent;
            var forNormals = Matrix4x4.Invert(toLocal, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            var colour = part.Material.Color;
            for (int i = 0; i < mesh.Positions.Length; i++)
            {
                positions[v + i] = Vector3.Transform(mesh.Positions[i], toLocal);
                var normal = Vector3.TransformNormal(mesh.Normals[i], forNormals);
                float length = normal.Length();
                normals[v + i] = length > 1e-8f ? normal / length : Vector3.UnitY;
                colours[v + i] = mesh.Colors is { } c && i < c.Length ? c[i] * colour : colour;
            }

            // A mirroring transform turns the winding around; swap two corners to keep faces outward.
            bool mirrored = toLocal.GetDeterminant() < 0f;
            var source = mesh.Indices;
            for (int i = 0; i + 2 < source.Length; i += 3)
            {
                indices[n + i] = v + source[i];
                indices[n + i + 1] = v + source[mirrored ? i + 2 : i + 1];
                indices[n + i + 2] = v + source[mirrored ? i + 1 : i + 2];
            }

            v += mesh.Positions.Length;
            n += source.Length;
        }

        return new Mesh(name, positions, normals, indices, colours);
    }
}
