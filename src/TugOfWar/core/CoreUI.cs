namespace TBCore;

/// <summary>The information pop-up and the canvas that holds pop-ups. Minimal for now: no pop-up is shown.</summary>
public class CoreUI
{
    public void ShowInfoPopUp(Action? closedCallback, string? overrideBodyText)
    {
    }

    /// <summary>The canvas that holds pop-ups; none until the pop-ups arrive.</summary>
    public SceneObject? GetCanvas() => null;
}
