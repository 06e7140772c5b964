namespace Platform;

/// <summary>
/// A node of the scene: a name, a tag, an active flag and a list of components, the first of which is
/// always its <see cref="Transform"/>. Created in the active scene, or inside the template or scene
/// being built, in which case its components wake only when the whole tree is in place.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an object with a plain transform in the active scene (or the tree being built).</summary>
    public SceneObject(string name = "Object")
        : this(name, ui: false)
    {
    }

    /// <summary>Creates an object; with ui set its transform is a <see cref="RectTransform"/>.</summary>
    public SceneObject(string name, bool ui)
    {
        _name = name ?? throw new ArgumentNullException(nameof(name));
        var world = World.Current;
        Staged = world.IsStaging;
        SourceTemplate = world.CurrentTemplate;
        var transform = ui ? new RectTransform() : new Transform();
        transform.Attach(this);
        _components.Add(transform);
        Transform = transform;
        world.Scenes.AddRoot(this);
        if (!Staged)
        {
            _activeInHierarchy = true;
            Wake();
        }
    }

    /// <summary>Creates an object for UI, with a <see cref="RectTransform"/>.</summary>
    public static SceneObject CreateUI(string name) => new(name, ui: true);

    public override string Name
    {
        get => _name;
        set => _name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A label designers give objects; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The transform as a UI rectangle; an error on objects made without one.</summary>
    public RectTransform RectTransform =>
        Transform as RectTransform ?? throw new InvalidOperationException($"\"{Name}\" has no RectTransform");

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The template this object was built by, when it is a template's prototype or copy.</summary>
    public Template? SourceTemplate { get; internal set; }

    /// <summary>True while the object is being built and its components have not woken.</summary>
    internal bool Staged { get; set; }

    /// <summary>True for the inert prototype of a template, which never wakes.</summary>
    public bool IsPrototype { get; internal set; }

    /// <summary>The scene the object's root lives in; none for prototypes.</summary>
    public Scene? Scene => Transform.Root.SceneObject.RootScene;

    internal Scene? RootScene { get; set; }

    public int ComponentCount => _components.Count;

    public Component ComponentAt(int index) => _components[index];

    internal int IndexOfComponent(Component component) => _components.IndexOf(component);

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>Adds a component; on a live active object it wakes at once (Awake, then OnEnable).</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponentInternal(component);
        return component;
    }

    /// <summary>Adds a component made by the caller (for components without a default constructor).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        AddComponentInternal(component);
        return component;
    }

    private void AddComponentInternal(Component component)
    {
        if (_destroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object \"{Name}\"");
        }

        if (component is Transform)
        {
            throw new InvalidOperationException("An object has exactly one transform");
        }

        component.Attach(this);
        _components.Add(component);
        if (!Staged && _activeInHierarchy)
        {
            World.Current.Lifecycle.WakeComponent(component);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type T on this object to results.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var found = transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Shows or hides the object; its components are enabled or disabled with it.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || _destroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool shouldBeActive = _activeSelf && !IsPrototype && (parent is null ? RootScene is not null : parent.SceneObject.ActiveInHierarchy);
        if (shouldBeActive == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = shouldBeActive;
        if (Staged)
        {
            // Wakes later, with the whole tree.
            PropagateToChildren();
            return;
        }

        if (shouldBeActive)
        {
            Wake();
            PropagateToChildren();
        }
        else
        {
            PropagateToChildren();
            Sleep();
        }
    }

    private void PropagateToChildren()
    {
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Wakes every component of an active object: Awake once, then OnEnable.</summary>
    private void Wake()
    {
        if (!_activeInHierarchy)
        {
            return;
        }

        var world = World.Current;
        for (int i = 0; i < _components.Count && _activeInHierarchy && !_destroyed; i++)
        {
            world.Lifecycle.WakeComponent(_components[i]);
        }
    }

    private void Sleep()
    {
        var world = World.Current;
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour behaviour)
            {
                world.Lifecycle.RefreshBehaviourState(behaviour);
            }
        }
    }

    /// <summary>Clears the staged flag of a finished tree and wakes it, parents before children.</summary>
    internal void FinishBuilding()
    {
        Staged = false;
        var parent = Transform.Parent;
        _activeInHierarchy = _activeSelf && !IsPrototype
            && (parent is null ? RootScene is not null : parent.SceneObject.ActiveInHierarchy);
        Wake();
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.FinishBuilding();
        }
    }

    internal void MarkPrototype(Template template)
    {
        IsPrototype = true;
        SourceTemplate = template;
        Staged = true;
        _activeInHierarchy = false;
        var transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).SceneObject.MarkPrototype(template);
        }
    }

    internal void MarkPendingDestroy() => _pendingDestroy = true;

    internal void MarkDestroyed()
    {
        _destroyed = true;
        _pendingDestroy = false;
        _activeInHierarchy = false;
    }

    /// <summary>The first active object carrying the tag, in the loaded scenes.</summary>
    public static SceneObject? FindWithTag(string tag) => World.Current.Scenes.FindWithTag(tag);

    /// <summary>The first active object of that name, in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => World.Current.Scenes.FindByName(name);
}
