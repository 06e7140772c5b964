using Platform.UI;

namespace TBCore.Interface;

/// <summary>The scene's pop-up templates and pop-up canvas, for the core UI.</summary>
public sealed class CoreUIInterface : Component, CoreUI.IDelegate
{
    internal Template? m_templateInfoPopUp;
    internal Template? m_templateForceConnectionPopUp;
    internal Canvas? m_canvas;

    public Template? GetInfoPopUp() => m_templateInfoPopUp;

    public Template? GetForceConnectionPopUp() => m_templateForceConnectionPopUp;

    public Canvas? GetCanvas() => m_canvas;
}
