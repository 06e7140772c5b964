using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Platform;

/// <summary>
/// Base of everything that lives in a scene: scene objects and their components.
/// Destruction is queued and takes effect at the end of the frame; until then the object is still alive.
/// </summary>
public abstract class EngineObject
{
    private protected bool _destroyed;
    private protected bool _pendingDestroy;

    /// <summary>True once the object has been destroyed; a destroyed object must not be used.</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True from a destroy request until the end of the frame that carries it out.</summary>
    public bool IsPendingDestroy => _pendingDestroy;

    public abstract string Name { get; set; }

    /// <summary>Destroys the object at the end of the frame, or after delay seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target._destroyed)
        {
            return;
        }

        World.Current.Lifecycle.RequestDestroy(target, delay);
    }

    /// <summary>Destroys the object now. Only for cases that cannot wait for the end of the frame.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target._destroyed)
        {
            return;
        }

        World.Current.Lifecycle.DestroyNow(target);
    }

    /// <summary>Marks the root of the object's tree to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var obj = target as SceneObject ?? (target as Component)?.SceneObject
            ?? throw new ArgumentException("Only scene objects and components can survive scene loads", nameof(target));
        World.Current.Scenes.MoveToPersistent(obj.Transform.Root.SceneObject);
    }

    /// <summary>Builds a fresh copy of a template; with a parent the template's local placement is kept.</summary>
    public static SceneObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false) =>
        template.Instantiate(parent, worldPositionStays, null, null);

    /// <summary>Builds a fresh copy of a template at a world position and rotation.</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(parent, false, position, rotation);

    /// <summary>Builds a fresh copy of the template that a prototype object belongs to.</summary>
    public static SceneObject Instantiate(SceneObject prototype, Transform? parent = null, bool worldPositionStays = false)
    {
        var template = prototype.SourceTemplate
            ?? throw new NotSupportedException($"\"{prototype.Name}\" is not part of a template; only templates can be copied");
        var root = template.Instantiate(parent, worldPositionStays, null, null);
        return Template.Follow(prototype, root);
    }

    /// <summary>Builds a fresh copy of a prototype component's template and returns the matching component.</summary>
    public static T Instantiate<T>(T prototype, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        var copy = Instantiate(prototype.SceneObject, parent, worldPositionStays);
        int index = prototype.SceneObject.IndexOfComponent(prototype);
        return (T)copy.ComponentAt(index);
    }

    /// <summary>The first live component of type T in the loaded scenes, active objects first.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : Component => World.Current.Scenes.FindComponent<T>(includeInactive);

    public override string ToString() => Name;
}

/// <summary>Null-safe liveness checks, as game code asks "is this a live object".</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
