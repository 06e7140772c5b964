using Platform.UI;
using TBCore;
using TBCore.UI;
using TBUserInterface;

/// <summary>
/// The settings' page of play options: a switch for holding to pull, one for reduced motion, and the three
/// text sizes to choose from. Each shows the saved option whenever the page opens and writes a change back at
/// once; a new text size lays every caption out again at once, this page's included.
/// </summary>
public sealed class PlayOptionsPage : Behaviour
{
    internal UIAnimator? m_holdToPull;
    internal UIAnimator? m_reducedMotion;

    /// <summary>One choice per size of <see cref="PlayOptions.TEXT_SIZES"/>: its button's face and its caption.</summary>
    internal UIImage[] m_sizeFaces = [];
    internal UIText[] m_sizeCaptions = [];
    internal Color m_chosen;
    internal Color m_notChosen;
    internal Color m_chosenInk;
    internal Color m_notChosenInk;

    private static PlayOptions Options => PlayOptions.Instance
        ?? throw new InvalidOperationException("The play options page was used while the game is quitting.");

    private bool m_switchesToShow;

    // The switches' animators wake after this page does, and ignore a state asked for before: they are set
    // on the page's first frame, before the animators run, so the first frame drawn already shows them.
    protected override void OnEnable()
    {
        m_switchesToShow = true;
        ShowTextSize();
    }

    protected override void Update()
    {
        if (!m_switchesToShow)
        {
            return;
        }

        m_switchesToShow = false;
        m_holdToPull?.PlayAnimation(Options.HoldToPull ? PopUpSettings.ANIM_ON : PopUpSettings.ANIM_OFF);
        m_reducedMotion?.PlayAnimation(Options.ReducedMotion ? PopUpSettings.ANIM_ON : PopUpSettings.ANIM_OFF);
    }

    /// <summary>Chooses the text size at this index of <see cref="PlayOptions.TEXT_SIZES"/>.</summary>
    public void OnTextSizePressed(int index)
    {
        Options.TextSize = PlayOptions.TEXT_SIZES[Math.Clamp(index, 0, PlayOptions.TEXT_SIZES.Length - 1)];
        ShowTextSize();
        if (Umbrella.Instance.Audio?.AudioSoundList.ButtonPositive is { } click)
        {
            Umbrella.Instance.Audio.PlaySFX(click);
        }
    }

    private void ShowTextSize()
    {
        for (int i = 0; i < m_sizeFaces.Length && i < PlayOptions.TEXT_SIZES.Length; i++)
        {
            bool chosen = PlayOptions.TEXT_SIZES[i] == Options.TextSize;
            m_sizeFaces[i].Color = chosen ? m_chosen : m_notChosen;
            if (i < m_sizeCaptions.Length)
            {
                m_sizeCaptions[i].Color = chosen ? m_chosenInk : m_notChosenInk;
            }
        }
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
