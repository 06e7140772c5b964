using TBCore.UI;

namespace TBUserInterface;

/// <summary>Opens a fresh settings pop-up each time it is pressed.</summary>
public sealed class SettingsButton : Behaviour
{
    public void OnPress() => PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.RESOURCE_NAME);
}
