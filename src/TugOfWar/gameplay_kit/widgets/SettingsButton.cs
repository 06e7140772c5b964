using TBCore.UI;

namespace TBUserInterface;

/// <summary>
/// Opens a fresh settings pop-up each time it is pressed. A gamepad's Start does the same while no pop-up is
/// open, and closes the settings it opened again when they are the only one.
/// </summary>
public sealed class SettingsButton : Behaviour
{
    private PopUpSettings? m_opened;

    public void OnPress() => m_opened = PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.RESOURCE_NAME);

    protected override void Update()
    {
        if (!Input.GetKeyUp(Key.GamepadStart))
        {
            return;
        }

        if (!PopUpBase.IsTherePopupActive())
        {
            OnPress();
        }
        else if (m_opened is not null && !m_opened.IsDestroyed && PopUpBase.NumPopupsActive() == 1)
        {
            BackButton.Press();
        }
    }
}
