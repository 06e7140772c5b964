using System.Collections;
using TBCore.UI;

/// <summary>
/// Offers the fresh start by itself once: after the fall of the opponent that unlocks it, when the next one is
/// on the rope and the versus card has gone, and no other pop-up is open.
/// </summary>
public sealed class FreshStartOffer : Behaviour
{
    /// <summary>From the next opponent on the rope to the offer: the versus card's time, and a breath.</summary>
    public const float OFFER_DELAY = 2.4f;

    private bool m_due;

    protected override void Awake()
    {
        GameplayEvents.OpponentFell += OpponentFell;
        GameplayEvents.NewOpponentEvent += NextOnTheRope;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.OpponentFell -= OpponentFell;
        GameplayEvents.NewOpponentEvent -= NextOnTheRope;
    }

    private void OpponentFell()
    {
        m_due |= !FreshStart.Offered && FreshStart.OpponentsBeaten >= FreshStart.Data.UnlockOpponent;
    }

    private void NextOnTheRope()
    {
        if (m_due)
        {
            m_due = false;
            StartRoutine(Offer());
        }
    }

    private IEnumerator Offer()
    {
        yield return Wait.Seconds(OFFER_DELAY);
        while (PopUpBase.IsTherePopupActive())
        {
            yield return null;
        }

        if (!FreshStart.Offered)
        {
            FreshStartPopUp.Show();
        }
    }
}
