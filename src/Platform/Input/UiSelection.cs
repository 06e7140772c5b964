namespace Platform;

/// <summary>What the UI's event system tells the rest of the engine about its current selection.</summary>
public interface IUiSelectionSource
{
    /// <summary>The selected object when it carries a selectable control (button, toggle, slider and the like), else none.</summary>
    SceneObject? SelectedControl { get; }
}

/// <summary>
/// The UI's current selection, for feedback that follows presses (click sounds, haptic ticks). The UI's event
/// system installs itself as the source; with none installed nothing is selected.
/// </summary>
public static class UiSelection
{
    static UiSelection()
    {
        StaticResets.Register(static () => Source = null);
    }

    public static IUiSelectionSource? Source { get; set; }

    /// <summary>The selected selectable control, or none.</summary>
    public static SceneObject? SelectedControl
    {
        get
        {
            SceneObject? selected = Source?.SelectedControl;
            return selected.IsAlive() ? selected : null;
        }
    }
}
