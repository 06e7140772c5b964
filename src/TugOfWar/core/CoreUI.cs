using Platform.UI;
using TBCore.UI;

namespace TBCore;

/// <summary>The information pop-up and the canvas that holds pop-ups, from the scene's delegate.</summary>
public class CoreUI
{
    /// <summary>Supplies the pop-up templates and the pop-up canvas.</summary>
    public interface IDelegate
    {
        Template? GetInfoPopUp();

        Template? GetForceConnectionPopUp();

        Canvas? GetCanvas();
    }

    private IDelegate? m_delegate;

    public void Initialise(IDelegate? del) => m_delegate = del;

    public void ShowInfoPopUp(Action? closedCallback, string? overrideBodyText)
    {
        if (m_delegate?.GetInfoPopUp() is not { } template)
        {
            return;
        }

        var popUp = PopUpBase.ShowPopup<PopUpInfo>(template, closedCallback);
        popUp?.Init(overrideBodyText);
    }

    public Canvas? GetCanvas() => m_delegate?.GetCanvas();
}
