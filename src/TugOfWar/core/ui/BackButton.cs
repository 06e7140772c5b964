namespace TBCore.UI;

/// <summary>
/// The back action of the keyboard's Escape (and of a gamepad's Back button): it closes the pop-up on top when
/// one is open, and only with none open does it quit, which saves on the way out as closing the window does.
/// </summary>
public static class BackButton
{
    /// <summary>True when a pop-up took the press; false when the game was asked to quit.</summary>
    public static bool Press()
    {
        if (PopUpBase.CloseTopPopUp())
        {
            return true;
        }

        Application.Quit();
        return false;
    }
}
