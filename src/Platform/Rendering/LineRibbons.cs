using System.Numerics;

namespace Platform.Rendering;

/// <summary>Turns line renderers into flat ribbons facing a camera, their width following each line's curve.</summary>
public static class LineRibbons
{
    /// <summary>
    /// Appends a ribbon for every drawn line with two points or more: two world-space corners a point (left,
    /// then right of the line as the camera sees it) and two triangles a segment, indices counted from the
    /// start of <paramref name="vertices"/>.
    /// </summary>
    public static void Build(IReadOnlyList<LineRenderer> lines, Vector3 cameraPosition, List<RibbonDraw> ribbons, List<Vector3> vertices, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(lines);
        ArgumentNullException.ThrowIfNull(ribbons);
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (line.IsDestroyed || !line.SceneObject.ActiveInHierarchy || line.Positions.Length < 2)
            {
                continue;
            }

            var points = line.Positions;
            int count = points.Length;
            int vertexStart = vertices.Count;
            int indexStart = indices.Count;
            var toWorld = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorldMatrix;
            for (int i = 0; i < count; i++)
            {
                var p = Vector3.Transform(points[i], toWorld);
                var before = Vector3.Transform(points[Math.Max(i - 1, 0)], toWorld);
                var after = Vector3.Transform(points[Math.Min(i + 1, count - 1)], toWorld);
                var side = Vector3.Cross(after - before, cameraPosition - p);
                float length = side.Length();
                side = length > 1e-6f ? side / length : Vector3.UnitX;
                float halfWidth = 0.5f * line.WidthMultiplier * line.WidthCurve.Evaluate((float)i / (count - 1));
                vertices.Add(p - side * halfWidth);
                vertices.Add(p + side * halfWidth);
            }

            for (int i = 0; i < count - 1; i++)
            {
                int a = vertexStart + i * 2;
                indices.Add(a);
                indices.Add(a + 1);
                indices.Add(a + 3);
                indices.Add(a);
                indices.Add(a + 3);
                indices.Add(a + 2);
            }

            var color = line.Color;
            if (line.Material is { } material)
            {
                color *= material.Color;
            }

            ribbons.Add(new RibbonDraw(line, vertexStart, count * 2, indexStart, (count - 1) * 6, color, color.A >= 0.999f));
        }
    }
}
