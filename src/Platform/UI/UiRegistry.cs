namespace Platform.UI;

/// <summary>
/// The UI of one world: its canvases and layout groups, kept by the components as they wake and die, and
/// shared by the world's UI event and UI drawing subsystems.
/// </summary>
internal sealed class UiRegistry(World world)
{
    private readonly List<Canvas> _sorted = [];

    public static UiRegistry Current => World.Current.Ui;

    public List<Canvas> Canvases { get; } = [];

    public List<VerticalLayoutGroup> LayoutGroups { get; } = [];

    public World World => world;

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
