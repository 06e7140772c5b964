using TBCore.UI;
using TBUserInterface;

/// <summary>
/// The settings' page of play options: a switch for holding to pull and one for reduced motion. Each shows the
/// saved option whenever the page opens and writes a flip back at once.
/// </summary>
public sealed class PlayOptionsPage : Behaviour
{
    internal UIAnimator? m_holdToPull;
    internal UIAnimator? m_reducedMotion;

    private static PlayOptions Options => PlayOptions.Instance
        ?? throw new InvalidOperationException("The play options page was used while the game is quitting.");

    protected override void OnEnable()
    {
        m_holdToPull?.PlayAnimation(Options.HoldToPull ? PopUpSettings.ANIM_ON : PopUpSettings.ANIM_OFF);
        m_reducedMotion?.PlayAnimation(Options.ReducedMotion ? PopUpSettings.ANIM_ON : PopUpSettings.ANIM_OFF);
    }

    public void OnHoldToPullPressed()
    {
        Options.HoldToPull = !Options.HoldToPull;
        PopUpSettings.ShowSwitched(m_holdToPull, Options.HoldToPull);
    }

    public void OnReducedMotionPressed()
    {
        Options.ReducedMotion = !Options.ReducedMotion;
        PopUpSettings.ShowSwitched(m_reducedMotion, Options.ReducedMotion);
    }
}
