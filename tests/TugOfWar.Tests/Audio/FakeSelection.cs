namespace TugOfWar.Tests.Audio;

/// <summary>Stands in for the UI's event system: whatever the test says is selected.</summary>
public sealed class FakeSelection : IUiSelectionSource
{
    public SceneObject? SelectedControl { get; set; }

    public static FakeSelection Install()
    {
        var selection = new FakeSelection();
        UiSelection.Source = selection;
        return selection;
    }
}
