using Platform.Rendering;

/// <summary>One coloured primitive placed under a parent: the brick every model of the game is built from.</summary>
internal static class MeshPart
{
    public static MeshRenderer Create(string name, Transform? parent, Mesh mesh, Color color, Vector3 localPosition, Vector3 localScale, Quaternion? localRotation = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        obj.Transform.LocalPosition = localPosition;
        obj.Transform.LocalRotation = localRotation ?? Quaternion.Identity;
        obj.Transform.LocalScale = localScale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color);
        return renderer;
    }
}
