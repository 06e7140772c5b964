using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>A part attached to a <see cref="SceneObject"/>. Plain components have no callbacks; see <see cref="Behaviour"/>.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>True once Awake has run (for plain components: once the object first became active).</summary>
    public bool IsAwake { get; internal set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void MarkPendingDestroy() => _pendingDestroy = true;

    internal void MarkDestroyed()
    {
        _destroyed = true;
        _pendingDestroy = false;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>
    /// True when a reference set in the scene is there. When it is not, the engine reports an
    /// <see cref="UnassignedReferenceException"/> naming this component and the field, as it reports a callback
    /// that throws (once per field), and the caller skips what needed it; the frame goes on.
    /// </summary>
    protected bool IsAssigned<T>([NotNullWhen(true)] T? reference, [CallerArgumentExpression(nameof(reference))] string field = "")
        where T : class
    {
        if (reference is not null)
        {
            return true;
        }

        if (World.HasCurrent)
        {
            World.Current.ReportUnassigned(this, field);
        }

        return false;
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Runs when the component first wakes; engine components override it to register themselves.</summary>
    internal virtual void OnEngineAwake()
    {
    }

    /// <summary>Runs when the component is destroyed; engine components override it to unregister themselves.</summary>
    internal virtual void OnEngineDestroy()
    {
    }
}
