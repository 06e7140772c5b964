using System.Collections;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using TBCore;
using TBGameplay;

/// <summary>
/// The gameplay page: the heads-up display of the match. It shows the level-complete panel with the reward
/// when an opponent falls, swaps it for the versus panel with the next opponent after 3.5 seconds, hides that
/// 2.3 seconds later, and fades the stamina gauges out while the player rests at full stamina.
/// </summary>
public sealed class GameScreen : UI.Screen
{
    private const string ANIM_REPLENISH = "Replenish";
    private const string ANIM_DEFAULT = "Default";

    /// <summary>Seconds from the level-complete card to the versus card with the next opponent.</summary>
    public const float VERSUS_DELAY = 3.5f;

    internal RectTransform? m_marker;
    internal SceneObject? m_levelComplete;
    internal UIText? m_levelCompleteReward;
    internal SceneObject? m_verusesScreen;
    internal UIText? m_levelNumber;
    internal UIText? m_opponentName;
    internal UIImage? m_opponent;

    /// <summary>Opponents' own names by level, one pass of the list; the versus panel names the next one.</summary>
    internal List<string> m_opponentNames = [];

    /// <summary>Opponent portraits by level; after beating level i the versus panel shows images[i + 1].</summary>
    // The design names this field; the screen template fills it.
#pragma warning disable IDE1006
    internal List<Sprite> images = [];
#pragma warning restore IDE1006
    internal Animator? m_stanimaBarAnimator;
    internal CanvasGroup? m_stanimaBarFull;
    internal Animator? m_animator;

    protected override void Awake()
    {
        GameplayEvents.UpdateOpponentBar += UpdateMarker;
        GameplayEvents.ShowLevelComplete += ShowLevelComplete;
        GameplayEvents.PlayerExausted += TriggerRedStanima;
        GameplayEvents.HideUI += HideBar;
    }

    protected override void Start()
    {
        if (IsAssigned(m_marker))
        {
            m_animator = m_marker.GetComponent<Animator>();
        }
    }

    protected override void OnDestroy()
    {
        GameplayEvents.UpdateOpponentBar -= UpdateMarker;
        GameplayEvents.ShowLevelComplete -= ShowLevelComplete;
        GameplayEvents.PlayerExausted -= TriggerRedStanima;
        GameplayEvents.HideUI -= HideBar;
    }

    public void UpdateMarker(float time)
    {
    }

    public void ShowLevelComplete(int amount)
    {
        if (IsAssigned(m_levelComplete))
        {
            m_levelComplete.SetActive(true);
        }

        if (IsAssigned(m_levelCompleteReward))
        {
            m_levelCompleteReward.Text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        StartRoutine(TransitionLevelCompleteScreen());
    }

    private IEnumerator TransitionLevelCompleteScreen()
    {
        yield return Wait.Seconds(VERSUS_DELAY);
        if (IsAssigned(m_levelComplete))
        {
            m_levelComplete.SetActive(false);
        }

        // Still the level just beaten: the match advances it 0.2 seconds from now, so the panel shows the one after.
        int level = GameProgressManager.Level;
        if (IsAssigned(m_opponent) && level + 1 < images.Count)
        {
            m_opponent.Sprite = images[level + 1];
        }

        int perLoop = m_opponentNames.Count > 0 ? m_opponentNames.Count : OpponentNumber.DEFAULT_PER_LOOP;
        if (IsAssigned(m_levelNumber))
        {
            m_levelNumber.Text = OpponentNumber.Caption(OpponentNumber.Current(perLoop) + 1);
        }

        if (IsAssigned(m_opponentName) && m_opponentNames.Count > 0)
        {
            m_opponentName.Text = m_opponentNames[(Math.Clamp(level, 0, perLoop - 1) + 1) % perLoop];
        }

        if (!IsAssigned(m_verusesScreen))
        {
            yield break;
        }

        m_verusesScreen.SetActive(true);
        yield return Wait.Seconds(2.3f);
        m_verusesScreen.SetActive(false);
    }

    public void TriggerRedStanima(bool state)
    {
        if (IsAssigned(m_stanimaBarAnimator))
        {
            m_stanimaBarAnimator.Play(state ? ANIM_REPLENISH : ANIM_DEFAULT);
        }
    }

    public void HideBar(bool value) => StartRoutine(FadeStanima(!value));

    private IEnumerator FadeStanima(bool value)
    {
        float target = value ? 1f : 0f;
        float elapsed = 0f;
        do
        {
            if (IsAssigned(m_stanimaBarFull))
            {
                m_stanimaBarFull.Alpha = MathUtil.Lerp(m_stanimaBarFull.Alpha, target, elapsed * 2f);
            }

            elapsed += Time.DeltaTime;
            yield return null;
        }
        while (elapsed < 0.5f);
    }
}
