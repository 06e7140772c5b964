using Platform.UI;

namespace TBCore.UI;

/// <summary>The framework's information pop-up: a message and a close button.</summary>
public sealed class PopUpInfo : PopUpBase
{
    internal UIText? m_bodyText;

    /// <summary>Shows the given text, or keeps the layout's text when none is given.</summary>
    public void Init(string? bodyTextOverride)
    {
        if (!string.IsNullOrEmpty(bodyTextOverride) && m_bodyText is not null)
        {
            m_bodyText.Text = bodyTextOverride;
        }
    }
}
