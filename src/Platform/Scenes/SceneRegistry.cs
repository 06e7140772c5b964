/*
 * Keeps the loaded scenes and the builders that can make them, and answers searches over their
 * root objects. Register stores a builder under a name; Load runs it at once, or queues it while
 * the world is in a frame, and Unload only queues. ApplyPending then works through both queues by
 * way of UnloadNow and LoadNow. While a builder runs, _buildingScene tells AddRoot which scene
 * receives new roots; otherwise they go to Active. The persistent scene is held apart from the
 * loaded list, so a Single load leaves its roots alone, while searches still reach them, last.
 */
namespace Platform;

/// <summary>The world's loaded scenes, the scene builders known by name, and lookups over live objects.</summary>
internal sealed class SceneRegistry
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];
    private readonly List<Scene> _loaded = [];
    private readonly List<(string Name, LoadSceneMode Mode)> _pendingLoads = [];
    private readonly List<string> _pendingUnloads = [];
    /// <summary>
    /// Starts at 1 because the persistent scene holds handle 0.
    /// </summary>
    private int _nextHandle = 1;
    private Scene? _buildingScene;

    public SceneRegistry(World world)
    {
        _world = world;
        Persistent = new Scene(PersistentSceneName, 0);
        Active = new Scene("Untitled", _nextHandle++);
        _loaded.Add(Active);
    }

    public Scene Persistent { get; }

    public Scene Active { get; private set; }

    public IReadOnlyList<Scene> Loaded => _loaded;

    public bool HasPendingChanges => _pendingLoads.Count > 0 || _pendingUnloads.Count > 0;

    /// <summary>The registered scene names, in the order they were first registered.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>
    /// Registering a known name again swaps its builder but keeps its first place in Names.
    /// </summary>
    public void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_builders.ContainsKey(name))
        {
            _names.Add(name);
        }

        _builders[name] = build;
    }

    public bool CanLoad(string name) => name is not null && _builders.ContainsKey(name);

    /// <summary>
    /// With the same scene loaded twice, the one loaded earlier is found. The persistent scene is
    /// not in this list, so its name finds nothing here.
    /// </summary>
    public Scene? GetByName(string name)
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            if (_loaded[i].Name == name)
            {
                return _loaded[i];
            }
        }

        return null;
    }

    /// <summary>Loads at once outside a frame; during a frame the load happens at its end.</summary>
    public void Load(string name, LoadSceneMode mode)
    {
        // Checked before queuing, so an unknown name fails at the caller and not later in
        // ApplyPending.
        if (!CanLoad(name))
        {
            throw new ArgumentException($"No scene named \"{name}\" is registered", nameof(name));
        }

        if (_world.InFrame)
        {
            _pendingLoads.Add((name, mode));
        }
        else
        {
            LoadNow(name, mode);
        }
    }

    /// <summary>
    /// Queued even outside a frame: the scene stays loaded until ApplyPending runs.
    /// </summary>
    public bool Unload(string name)
    {
        if (GetByName(name) is null)
        {
            return false;
        }

        _pendingUnloads.Add(name);
        return true;
    }

    public void ApplyPending()
    {
        for (int i = 0; i < _pendingUnloads.Count; i++)
        {
            // Looked up again by name, since an earlier entry may already have unloaded it: one
            // scene queued twice is unloaded once, and the second entry finds null.
            var scene = GetByName(_pendingUnloads[i]);
            if (scene is not null)
            {
                UnloadNow(scene);
            }
        }

        _pendingUnloads.Clear();
        // Loads come after unloads, so unloading "A" and additively loading "A" in one frame ends
        // with the new "A". Count is read on each turn, so a load queued by a builder during this
        // loop still runs in it.
        for (int i = 0; i < _pendingLoads.Count; i++)
        {
            LoadNow(_pendingLoads[i].Name, _pendingLoads[i].Mode);
        }

        _pendingLoads.Clear();
    }

    private void LoadNow(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Runs backwards because UnloadNow removes the entry from this list.
            for (int i = _loaded.Count - 1; i >= 0; i--)
            {
                UnloadNow(_loaded[i]);
            }
        }

        var scene = new Scene(name, _nextHandle++);
        _loaded.Add(scene);
        // An additive load leaves Active as it was, so objects made after the build still go to
        // the earlier scene.
        if (mode == LoadSceneMode.Single || _loaded.Count == 1)
        {
            Active = scene;
        }

        // Saved and restored so that a builder that itself loads a scene gets its own scene back
        // as the target afterwards.
        var previousBuilding = _buildingScene;
        _buildingScene = scene;
        // While staging, Template.Instantiate leaves its copies unfinished; the loop below
        // finishes them with the scene's other roots.
        _world.BeginStaging();
        try
        {
            _builders[name]();
        }
        finally
        {
            _world.EndStaging();
            _buildingScene = previousBuilding;
        }

        // Awake runs for the whole scene only once every object is in place.
        var roots = scene.Roots.ToArray();
        for (int i = 0; i < roots.Length; i++)
        {
            // Finishing one root can destroy another or move it to a different scene, so each is
            // checked again just before its turn.
            if (!roots[i].IsDestroyed && roots[i].RootScene == scene)
            {
                roots[i].FinishBuilding();
            }
        }
    }

    private void UnloadNow(Scene scene)
    {
        // A copy is walked, so changes to Roots during destruction cannot upset the loop.
        var roots = scene.Roots.ToArray();
        for (int i = 0; i < roots.Length; i++)
        {
            _world.Lifecycle.DestroyNow(roots[i]);
        }

        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (Active == scene)
        {
            // Active must never be null: the earliest scene still loaded takes over, or a new
            // empty one.
            Active = _loaded.Count > 0 ? _loaded[0] : CreateEmptyActive();
        }
    }

    private Scene CreateEmptyActive()
    {
        var scene = new Scene("Untitled", _nextHandle++);
        _loaded.Add(scene);
        return scene;
    }

    /// <summary>New objects start as roots of the scene being built, or of the active scene; template parts belong to no scene.</summary>
    public void AddRoot(SceneObject obj)
    {
        // Template.Build sets CurrentTemplate only while its builder runs. Instantiate adds the
        // finished root afterwards, which then joins a scene unless an outer template is still
        // being built.
        if (_world.CurrentTemplate is not null && _world.IsStaging)
        {
            obj.RootScene = null;
            return;
        }

        var scene = _buildingScene ?? Active;
        obj.RootScene = scene;
        scene.Roots.Add(obj);
    }

    /// <summary>
    /// Does not take the object out of its old scene; call RemoveRoot first, as MoveToPersistent
    /// does.
    /// </summary>
    public void AddRootTo(SceneObject obj, Scene scene)
    {
        obj.RootScene = scene;
        scene.Roots.Add(obj);
    }

    public void RemoveRoot(SceneObject obj)
    {
        obj.RootScene?.Roots.Remove(obj);
        obj.RootScene = null;
    }

    public int RootIndexOf(SceneObject obj) => obj.RootScene?.Roots.IndexOf(obj) ?? -1;

    public void SetRootIndex(SceneObject obj, int index)
    {
        var roots = obj.RootScene?.Roots;
        if (roots is null)
        {
            return;
        }

        roots.Remove(obj);
        // Clamped against the list without obj: moving A in A, B, C to index 5 gives 2, so the
        // order becomes B, C, A.
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }

    public void MoveToPersistent(SceneObject root)
    {
        // Only a root can move; a child stays with its parent's tree.
        if (root.RootScene == Persistent || root.Transform.Parent is not null)
        {
            return;
        }

        RemoveRoot(root);
        AddRootTo(root, Persistent);
    }

    /// <summary>Walks every root of the loaded scenes and the persistent scene, in order.</summary>
    public void ForEachRoot(Action<SceneObject> visit)
    {
        for (int s = 0; s < _loaded.Count; s++)
        {
            var roots = _loaded[s].Roots;
            // Walks the live list: a root appended to it during a visit is visited too, but visit
            // must not remove roots, as the later ones would shift down past the index.
            for (int i = 0; i < roots.Count; i++)
            {
                visit(roots[i]);
            }
        }

        var persistent = Persistent.Roots;
        for (int i = 0; i < persistent.Count; i++)
        {
            visit(persistent[i]);
        }
    }

    public T? FindComponent<T>(bool includeInactive)
        where T : Component =>
        Search(_loaded, includeInactive, static (o, inactive) => o.GetComponentInChildren<T>(inactive))
        ?? Search(null, includeInactive, static (o, inactive) => o.GetComponentInChildren<T>(inactive));

    /// <summary>
    /// The false goes unused by the probe, because FindInTree itself passes over inactive objects.
    /// </summary>
    public SceneObject? FindWithTag(string tag) =>
        Search(_loaded, false, (o, _) => FindInTree(o, x => x.CompareTag(tag)))
        ?? Search(null, false, (o, _) => FindInTree(o, x => x.CompareTag(tag)));

    public SceneObject? FindByName(string name) =>
        Search(_loaded, false, (o, _) => FindInTree(o, x => x.Name == name))
        ?? Search(null, false, (o, _) => FindInTree(o, x => x.Name == name));

    /// <summary>Searches the loaded scenes in order, or with none given the persistent scene.</summary>
    private T? Search<T>(List<Scene>? scenes, bool includeInactive, Func<SceneObject, bool, T?> probe)
        where T : class
    {
        if (scenes is null)
        {
            return SearchRoots(Persistent.Roots, includeInactive, probe);
        }

        for (int s = 0; s < scenes.Count; s++)
        {
            var found = SearchRoots(scenes[s].Roots, includeInactive, probe);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static T? SearchRoots<T>(List<SceneObject> roots, bool includeInactive, Func<SceneObject, bool, T?> probe)
        where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed)
            {
                continue;
            }

            var found = probe(root, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first, parent before children and siblings in order. An inactive or destroyed object
    /// ends the search of its whole subtree, even if a child would match.
    /// </summary>
    private static SceneObject? FindInTree(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }

        if (match(obj))
        {
            return obj;
        }

        var transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var found = FindInTree(transform.GetChild(i).SceneObject, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
