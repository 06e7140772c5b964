using System.Numerics;

namespace Platform;

/// <summary>
/// A designer-made object tree, built in code. Each instantiation runs the builder again, so every copy is
/// fresh; the builder's objects wake only once the whole tree is built and placed. The prototype is one
/// built tree that never wakes, so code can read a template's components without copying it.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;
    private SceneObject? _prototype;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>The inert tree of this template: its components can be read, never woken.</summary>
    public SceneObject Prototype
    {
        get
        {
            if (_prototype is null || _prototype.IsDestroyed)
            {
                _prototype = Build();
                _prototype.MarkPrototype(this);
            }

            return _prototype;
        }
    }

    internal SceneObject Instantiate(Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var world = World.Current;
        var root = Build();
        if (position is { } p)
        {
            root.Transform.LocalPosition = p;
        }

        if (rotation is { } r)
        {
            root.Transform.LocalRotation = r;
        }

        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays);
            if (position is { } worldPosition)
            {
                root.Transform.Position = worldPosition;
            }

            if (rotation is { } worldRotation)
            {
                root.Transform.Rotation = worldRotation;
            }
        }
        else
        {
            world.Scenes.AddRoot(root);
        }

        if (!world.IsStaging)
        {
            root.FinishBuilding();
        }

        return root;
    }

    private SceneObject Build()
    {
        var world = World.Current;
        var previous = world.CurrentTemplate;
        world.CurrentTemplate = this;
        world.BeginStaging();
        SceneObject root;
        try
        {
            root = _build() ?? throw new InvalidOperationException($"Template \"{Name}\" built nothing");
        }
        finally
        {
            world.EndStaging();
            world.CurrentTemplate = previous;
        }

        if (root.Transform.Parent is not null)
        {
            throw new InvalidOperationException($"Template \"{Name}\" must return the root of its tree");
        }

        root.SourceTemplate = this;
        return root;
    }

    /// <summary>Finds in a fresh copy the object that sits where node sits in its template's tree.</summary>
    internal static SceneObject Follow(SceneObject node, SceneObject copyRoot)
    {
        Span<int> path = stackalloc int[64];
        int depth = 0;
        for (var t = node.Transform; t.Parent is not null; t = t.Parent)
        {
            if (depth == path.Length)
            {
                throw new InvalidOperationException($"\"{node.Name}\" sits too deep in its template");
            }

            path[depth++] = t.GetSiblingIndex();
        }

        var current = copyRoot.Transform;
        for (int i = depth - 1; i >= 0; i--)
        {
            current = current.GetChild(path[i]);
        }

        return current.SceneObject;
    }
}
