using Platform.Animation;
using Platform.UI;

/// <summary>
/// A dial gauge: its needle turns from −120 degrees at 0 to +115 at 1. One shows the player's stamina, one the
/// opponent's health; a gauge that does not follow the events is moved by its owner through <see cref="UpdateBar"/>.
/// </summary>
public sealed class StanimaBar : Behaviour
{
    internal bool m_playerBar;
    internal bool m_followsEvents = true;
    internal Animator? m_stanimaBar;
    internal UIImage? m_bar;
    // The design names the needle's field; the gauge template sets it.
#pragma warning disable IDE1006
    internal SceneObject? hand;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        if (!m_followsEvents)
        {
            return;
        }

        if (m_playerBar)
        {
            GameplayEvents.UpdatePlayerBar += UpdateBar;
        }
        else
        {
            GameplayEvents.UpdateOpponentBar += UpdateBar;
        }
    }

    protected override void OnDestroy()
    {
        if (!m_followsEvents)
        {
            return;
        }

        if (m_playerBar)
        {
            GameplayEvents.UpdatePlayerBar -= UpdateBar;
        }
        else
        {
            GameplayEvents.UpdateOpponentBar -= UpdateBar;
        }
    }

    public void UpdateBar(float value)
    {
        if (value <= 0.1f && IsAssigned(m_stanimaBar))
        {
            m_stanimaBar.Play("Replenish");
        }

        if (IsAssigned(hand))
        {
            hand.Transform.LocalRotation = MathUtil.Euler(0f, 0f, value * 235f - 120f);
        }
    }
}
