namespace Platform;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Unique per load, so a scene loaded twice is two scenes.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    internal List<SceneObject> Roots { get; } = [];

    public int RootCount => Roots.Count;

    public SceneObject GetRoot(int index) => Roots[index];

    public override string ToString() => Name;
}

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (objects that survive scene loads stay), then load.</summary>
    Single,

    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}
