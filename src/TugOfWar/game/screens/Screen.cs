using TBCore.UI;

namespace UI;

/// <summary>A full-screen UI page kept on the screen stack.</summary>
public class Screen : Behaviour
{
    internal ScreenID m_screenID;

    /// <summary>The screen's UI animation component; the stack does not use it.</summary>
    protected internal UIAnimator? m_uiAnimator;

    public ScreenID GetScreenID() => m_screenID;

    /// <summary>Bound to a back control: returns to the screen below.</summary>
    public void OnBackPressed() => ScreenManager.Instance!.PopScreen();

    /// <summary>Bound to a dimmed background: returns to the screen below.</summary>
    public void OnBlackClicked() => ScreenManager.Instance!.PopScreen();
}
