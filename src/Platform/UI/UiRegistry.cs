using System.Runtime.CompilerServices;

namespace Platform.UI;

/// <summary>
/// The UI of one world: its canvases, layout groups and the two UI systems, which are installed with the
/// first canvas so a scene needs no set-up of its own.
/// </summary>
internal sealed class UiRegistry
{
    private static readonly ConditionalWeakTable<World, UiRegistry> Registries = new();

    private readonly World _world;
    private readonly List<Canvas> _sorted = [];
    private bool _systemsInstalled;

    private UiRegistry(World world)
    {
        _world = world;
        EventSystem = new EventSystem(this);
        DrawSystem = new UiDrawSystem(this);
    }

    public static UiRegistry Current => Of(World.Current);

    public static UiRegistry Of(World world) => Registries.GetValue(world, static w => new UiRegistry(w));

    public List<Canvas> Canvases { get; } = [];

    public List<VerticalLayoutGroup> LayoutGroups { get; } = [];

    public EventSystem EventSystem { get; }

    public UiDrawSystem DrawSystem { get; }

    public World World => _world;

    public void EnsureSystems()
    {
        if (_systemsInstalled)
        {
            return;
        }

        _systemsInstalled = true;
        _world.AddSystem(EventSystem);
        _world.AddSystem(DrawSystem);
    }

    /// <summary>Brings canvas rectangles and layout groups up to date; cheap when nothing changed.</summary>
    public void Prepare()
    {
        for (int i = 0; i < Canvases.Count; i++)
        {
            Canvases[i].UpdateRootRect();
        }

        for (int i = 0; i < LayoutGroups.Count; i++)
        {
            var group = LayoutGroups[i];
            if (group.IsActiveAndEnabled)
            {
                group.LayoutIfChanged();
            }
        }
    }

    /// <summary>Root canvases that draw, lowest sort order first; equal orders keep the order they woke in.</summary>
    public List<Canvas> SortedCanvases()
    {
        _sorted.Clear();
        for (int i = 0; i < Canvases.Count; i++)
        {
            var canvas = Canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            // Insertion keeps equal sort orders stable, which List.Sort does not.
            int j = _sorted.Count;
            _sorted.Add(canvas);
            while (j > 0 && _sorted[j - 1].SortOrder > canvas.SortOrder)
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }

            _sorted[j] = canvas;
        }

        return _sorted;
    }
}
