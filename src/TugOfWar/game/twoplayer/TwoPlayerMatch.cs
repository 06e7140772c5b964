using System.Globalization;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using TBCore;
using TBCore.UI;
using TBGameplay;
using TBHaptics.Haptics;

/// <summary>
/// A match for two players at one keyboard, over the single-player game: the left player pulls with the left
/// mouse button, Space or the first pad's A, the right player with Enter or the second pad's A; Esc or a pad's
/// Back leaves at any time. While it is open the single-player game is stopped exactly where it was: its clock
/// stands still (the game's time scale is 0), its camera and its screen are switched off and nothing reaches its
/// play field, so nothing is paid, spent or saved. The match itself runs on real time, on a field of its own.
/// </summary>
public sealed class TwoPlayerMatch : PopUpBase, IPointerDownHandler
{
    public const string RESOURCE_NAME = "Prefabs/Popups/TwoPlayerMatch";

    /// <summary>
    /// How far the rope must go one way to win a round, in full stamina bars of pulls: more than one, so a player
    /// who taps on alone tires before winning and the other gets free pulls.
    /// </summary>
    public const float BARS_TO_WIN = 1.5f;

    /// <summary>How long the result card shows before the game comes back by itself; pull keys do not cut it short.</summary>
    public const float RESULT_SECONDS = 6f;

    private const string ANIM_REPLENISH = "Replenish";
    private const string ANIM_DEFAULT = "Default";
    private const string ANIM_SHOW = "Show";

    // How far a landed pull throws the puller back for a moment, in the pull pose's units, and how fast that passes.
    private const float PULL_KICK = 0.14f;
    private const float KICK_DECAY = 0.9f;

    internal UIText? m_roundCaption;
    internal UIText? m_banner;
    internal Animator? m_bannerAnimator;
    internal StanimaBar? m_leftGauge;
    internal StanimaBar? m_rightGauge;
    internal Animator? m_leftGaugeAnimator;
    internal Animator? m_rightGaugeAnimator;
    internal UIImage? m_lead;
    internal RectTransform? m_shareMarker;
    internal float m_shareHalfWidth = 400f;
    internal UIImage[] m_leftPips = [];
    internal UIImage[] m_rightPips = [];
    internal SceneObject? m_result;
    internal UIText? m_resultTitle;
    internal UIText? m_resultScore;
    internal UIText? m_resultCountdown;
    internal MatchSounds? m_sounds;

    private static readonly Color s_pipOff = new(1f, 1f, 1f, 0.2f);

    private readonly List<Animator> m_animators = [];
    private TwoPlayerTug? m_tug;
    private TwoPlayerStage? m_stage;

    /// <summary>Builds the match's field; the template hands in the game's builder.</summary>
    internal Func<TwoPlayerStage>? m_buildStage;

    // The players' colours and the won rounds' gold, from the game's palette.
    internal Color m_leftColour = Color.Blue;
    internal Color m_rightColour = Color.Red;
    internal Color m_wonColour = Color.Yellow;
    private bool m_gameStopped;
    private float m_gameTimeScale = 1f;
    private Camera? m_gameCamera;
    private Canvas? m_gameCanvas;
    private bool m_leaving;
    private float m_marker;
    private float m_leftPose = 1f;
    private float m_rightPose = 1f;
    private float m_leftKick;
    private float m_rightKick;
    private bool m_leftWasTired;
    private bool m_rightWasTired;
    private TwoPlayerTug.Phase m_shownPhase = TwoPlayerTug.Phase.Finished;
    private int m_shownRound;
    private float m_bannerUntil;
    private float m_clock;

    /// <summary>The match's rules and state; none before it has started.</summary>
    public TwoPlayerTug? Tug => m_tug;

    /// <summary>Opens a match unless a pop-up is already open; the match starts in its first frame.</summary>
    public static TwoPlayerMatch? Open() => IsTherePopupActive() ? null : ShowPopup<TwoPlayerMatch>(RESOURCE_NAME);

    // The game stops in the frame the match is asked for: the next frame gives it no time.
    protected override void Awake()
    {
        // Both start equal: the upgrades' first levels and the player's own stamina rules, whatever was bought.
        var upgrades = UpgradeManager.Instance!;
        float strength = upgrades.GetValue(ProjectUpgrades.STRENGTH, 0);
        float stamina = upgrades.GetValue(ProjectUpgrades.STAMINA, 0);
        var player = FindObjectOfType<Player>();
        float cost = player?.m_stanimaCostPerTug ?? 1f;
        float regen = player?.m_stanimaRegenPerSecond ?? 1f;
        float cooldown = player?.m_exhaustedCooldown ?? 2f;
        m_tug = new TwoPlayerTug(
            new TugSide(strength, stamina, cost, regen, cooldown),
            new TugSide(strength, stamina, cost, regen, cooldown),
            BARS_TO_WIN * stamina * strength);

        if (!IsAssigned(m_buildStage))
        {
            return;
        }

        StopGame();
        m_stage = m_buildStage();
        SceneObject.GetComponentsInChildren(m_animators, includeInactive: true);
        var stageAnimators = new List<Animator>();
        m_stage.Root.GetComponentsInChildren(stageAnimators, includeInactive: true);
        m_animators.AddRange(stageAnimators);
        m_stage.Place(0f);
        ShowScore();
    }

    protected override void OnDestroy()
    {
        ResumeGame();
        base.OnDestroy();
    }

    /// <summary>Only the left button pulls; presses on the match's own buttons go to them, not here.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == 0)
        {
            Press(left: true);
        }
    }

    /// <summary>One press of a player's pull button; it pulls only while a round runs.</summary>
    public void Press(bool left)
    {
        if (m_tug is null || m_leaving || NumPopupsActive() != 1)
        {
            return;
        }

        switch (m_tug.Pull(left))
        {
            case TwoPlayerTug.PullResult.Landed:
                m_sounds?.PullLanded();
                if (left)
                {
                    m_leftKick = PULL_KICK;
                }
                else
                {
                    m_rightKick = PULL_KICK;
                }

                break;
            case TwoPlayerTug.PullResult.Tired:
                m_sounds?.TapWithoutPull();
                break;
        }
    }

    /// <summary>Back to the single-player game at once; the match's screen fades out over it.</summary>
    public void Leave()
    {
        if (m_leaving)
        {
            return;
        }

        m_leaving = true;
        ResumeGame();
        Close();
    }

    /// <summary>The result card's other button: the same two players again, from the first round.</summary>
    public void Rematch()
    {
        if (m_tug is null || m_leaving)
        {
            return;
        }

        m_tug.Restart();
        m_leftWasTired = false;
        m_rightWasTired = false;
        if (IsAssigned(m_result))
        {
            m_result.SetActive(false);
        }

        ShowScore();
    }

    /// <summary>The back key does not close the match by itself: Esc and a pad's Back leave it (below), a pad's B does nothing.</summary>
    public override bool AllowHardBackButtonPress() => false;

    protected override void Update()
    {
        if (m_tug is null || m_stage is null || m_leaving)
        {
            return;
        }

        if (NumPopupsActive() == 1)
        {
            ReadKeys();
        }

        if (m_leaving)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        m_clock += dt;
        m_tug.Step(dt);
        if (m_tug.Now == TwoPlayerTug.Phase.Finished && m_tug.PhaseTime >= RESULT_SECONDS)
        {
            Leave();
            return;
        }

        Present(dt);

        // The match's own animations run on real time: they get what the stopped game clock did not give them.
        float extra = dt - Time.DeltaTime;
        if (extra > 0f)
        {
            for (int i = 0; i < m_animators.Count; i++)
            {
                var animator = m_animators[i];
                if (!animator.IsDestroyed && animator.IsActiveAndEnabled)
                {
                    animator.Update(extra);
                }
            }
        }
    }

    // After the poses are applied: the rope's ends go to the hands, then the rope swings on real time.
    protected override void LateUpdate()
    {
        if (m_stage is null || m_leaving)
        {
            return;
        }

        m_stage.LeftEnd.Position = m_stage.Left.Grip.Position;
        m_stage.RightEnd.Position = m_stage.Right.Grip.Position;
        float dt = Time.UnscaledDeltaTime;
        int steps = Math.Max(1, (int)MathF.Ceiling(dt / Time.DefaultFixedDeltaTime));
        for (int i = 0; i < steps; i++)
        {
            m_stage.Rope.Simulate(dt / steps);
        }
    }

    private void ReadKeys()
    {
        var events = Input.FrameEvents;
        for (int i = 0; i < events.Count && !m_leaving; i++)
        {
            var e = events[i];
            if (e.Kind != InputEventKind.KeyDown)
            {
                continue;
            }

            switch (e.Key)
            {
                case Key.Space:
                    Press(left: true);
                    break;
                // Alt with Enter switches fullscreen; it is not a pull.
                case Key.Return when !Input.GetKey(Key.LeftAlt) && !Input.GetKey(Key.RightAlt):
                    Press(left: false);
                    break;
                case Key.GamepadSouth when e.Pad <= 1:
                    Press(left: e.Pad == 0);
                    break;
                case Key.Escape:
                case Key.GamepadBack:
                    Leave();
                    break;
                case Key.F2:
                case Key.GamepadStart:
                    if (m_tug?.Now == TwoPlayerTug.Phase.Finished)
                    {
                        Rematch();
                    }

                    break;
            }
        }
    }

    private void Present(float dt)
    {
        if (m_tug is not { } tug || m_stage is not { } stage)
        {
            return;
        }

        if (tug.Now != m_shownPhase || tug.Round != m_shownRound)
        {
            PhaseBegan(tug);
        }

        if (m_bannerUntil > 0f && m_clock >= m_bannerUntil)
        {
            m_bannerUntil = 0f;
            SetBanner("");
        }

        Tiredness(tug.Left, stage.Left, m_leftGaugeAnimator, ref m_leftWasTired);
        Tiredness(tug.Right, stage.Right, m_rightGaugeAnimator, ref m_rightWasTired);
        if (IsAssigned(m_leftGauge))
        {
            m_leftGauge.UpdateBar(tug.Left.GaugeFraction);
        }

        if (IsAssigned(m_rightGauge))
        {
            m_rightGauge.UpdateBar(tug.Right.GaugeFraction);
        }

        // The marker eases after the rope, so a pull is a quick slide rather than a jump.
        float target = tug.Rope / tug.RopeToWin;
        m_marker += (target - m_marker) * MathUtil.Clamp(dt * 14f, 0f, 1f);
        stage.Place(m_marker);
        ShowShare(m_marker);
        if (tug.Now == TwoPlayerTug.Phase.Finished && IsAssigned(m_resultCountdown))
        {
            int seconds = (int)MathF.Ceiling(RESULT_SECONDS - tug.PhaseTime);
            m_resultCountdown.Text = "Back to your game in " + seconds.ToString(CultureInfo.InvariantCulture);
        }

        m_leftKick = MathF.Max(0f, m_leftKick - (dt * KICK_DECAY));
        m_rightKick = MathF.Max(0f, m_rightKick - (dt * KICK_DECAY));
        bool over = tug.Now is TwoPlayerTug.Phase.RoundOver or TwoPlayerTug.Phase.Finished;
        // The side ahead leans back into the rope, the one behind is pulled upright; a pull throws the puller back.
        if (!(over && tug.RoundWinner > 0))
        {
            m_leftPose = PullAnimation.Step(m_leftPose, PoseFor(-m_marker, m_leftKick, tug.Left.Tired), dt);
            PullAnimation.Apply(stage.Left.Animator, m_leftPose);
        }

        if (!(over && tug.RoundWinner < 0))
        {
            m_rightPose = PullAnimation.Step(m_rightPose, PoseFor(m_marker, m_rightKick, tug.Right.Tired), dt);
            PullAnimation.Apply(stage.Right.Animator, m_rightPose);
        }
    }

    // ahead: 1 when this side has nearly won, −1 when it has nearly lost.
    private static float PoseFor(float ahead, float kick, bool tired) =>
        tired ? 1f : MathUtil.Clamp(0.62f - (0.42f * ahead) - kick, 0f, 1f);

    private void PhaseBegan(TwoPlayerTug tug)
    {
        m_shownPhase = tug.Now;
        m_shownRound = tug.Round;
        if (m_stage is not { } stage)
        {
            return;
        }

        switch (tug.Now)
        {
            case TwoPlayerTug.Phase.Ready:
                // Both back on their feet at the centre for the new round.
                stage.Left.Animator.Play(PullAnimation.ANIM_STRUGGLE, 0, 0f);
                stage.Right.Animator.Play(PullAnimation.ANIM_STRUGGLE, 0, 0f);
                m_leftPose = 1f;
                m_rightPose = 1f;
                m_marker = 0f;
                ShowScore();
                SetBanner("ROUND " + tug.Round.ToString(CultureInfo.InvariantCulture), until: TwoPlayerTug.READY_SECONDS);
                break;
            case TwoPlayerTug.Phase.Pulling:
                SetBanner("PULL!", until: 0.7f);
                break;
            case TwoPlayerTug.Phase.RoundOver:
            case TwoPlayerTug.Phase.Finished:
                var loser = tug.RoundWinner < 0 ? stage.Right : stage.Left;
                loser.Animator.Speed = 1f;
                loser.Animator.Play(PullAnimation.ANIM_FALL);
                m_sounds?.OpponentDown();
                Umbrella.Instance.Haptics?.Trigger(HapticsManager.HapticType.LIGHT);
                ShowScore();
                if (tug.Now == TwoPlayerTug.Phase.RoundOver)
                {
                    SetBanner(PlayerName(tug.RoundWinner) + " TAKES ROUND " + tug.Round.ToString(CultureInfo.InvariantCulture), until: TwoPlayerTug.ROUND_OVER_SECONDS);
                }
                else
                {
                    SetBanner("");
                    ShowResult(tug);
                }

                break;
        }
    }

    private void Tiredness(TugSide side, TwoPlayerStage.Side look, Animator? gauge, ref bool wasTired)
    {
        if (side.Tired != wasTired)
        {
            wasTired = side.Tired;
            look.Tired.SetActive(side.Tired);
            if (side.Tired)
            {
                m_sounds?.Exhausted();
            }
        }

        if (IsAssigned(gauge))
        {
            gauge.Play(side.Tired ? ANIM_REPLENISH : ANIM_DEFAULT);
        }
    }

    private void ShowShare(float marker)
    {
        // From the centre mark toward the goal of the side ahead, in its colour.
        if (IsAssigned(m_lead))
        {
            var rect = m_lead.SceneObject.RectTransform;
            rect.Pivot = new Vector2(marker < 0f ? 1f : 0f, 0.5f);
            rect.SizeDelta = new Vector2(MathF.Abs(marker) * m_shareHalfWidth, rect.SizeDelta.Y);
            m_lead.Color = marker < 0f ? m_leftColour : m_rightColour;
        }

        if (IsAssigned(m_shareMarker))
        {
            m_shareMarker.AnchoredPosition = new Vector2(marker * m_shareHalfWidth, m_shareMarker.AnchoredPosition.Y);
        }
    }

    private void ShowScore()
    {
        if (m_tug is not { } tug)
        {
            return;
        }

        if (IsAssigned(m_roundCaption))
        {
            m_roundCaption.Text = "ROUND " + tug.Round.ToString(CultureInfo.InvariantCulture) + " OF 3";
        }

        Pips(m_leftPips, tug.LeftWins);
        Pips(m_rightPips, tug.RightWins);
    }

    private void Pips(UIImage[] pips, int wins)
    {
        for (int i = 0; i < pips.Length; i++)
        {
            pips[i].Color = i < wins ? m_wonColour : s_pipOff;
        }
    }

    private void ShowResult(TwoPlayerTug tug)
    {
        if (IsAssigned(m_resultTitle))
        {
            m_resultTitle.Text = PlayerName(tug.Winner) + " WINS!";
            m_resultTitle.Color = tug.Winner < 0 ? m_leftColour : m_rightColour;
        }

        if (IsAssigned(m_resultScore))
        {
            int won = Math.Max(tug.LeftWins, tug.RightWins);
            int lost = Math.Min(tug.LeftWins, tug.RightWins);
            m_resultScore.Text = won.ToString(CultureInfo.InvariantCulture) + " – " + lost.ToString(CultureInfo.InvariantCulture);
        }

        if (IsAssigned(m_result))
        {
            m_result.SetActive(true);
        }

        m_sounds?.LevelCompleted();
    }

    private void SetBanner(string text, float until = 0f)
    {
        if (!IsAssigned(m_banner))
        {
            return;
        }

        m_banner.Text = text;
        m_bannerUntil = until > 0f ? m_clock + until : 0f;
        if (text.Length > 0 && IsAssigned(m_bannerAnimator))
        {
            m_bannerAnimator.Play(ANIM_SHOW, 0, 0f);
        }
    }

    private static string PlayerName(int side) => side < 0 ? "PLAYER 1" : "PLAYER 2";

    private void StopGame()
    {
        m_gameTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        m_gameCamera = Camera.Main;
        if (m_gameCamera is not null)
        {
            m_gameCamera.Enabled = false;
        }

        m_gameCanvas = UI.ScreenManager.Instance?.GetCanvas();
        if (m_gameCanvas is not null)
        {
            m_gameCanvas.Enabled = false;
        }

        m_gameStopped = true;
    }

    /// <summary>Everything the match stopped goes on from where it stood; once only, whichever way the match ends.</summary>
    private void ResumeGame()
    {
        if (!m_gameStopped)
        {
            return;
        }

        m_gameStopped = false;
        if (m_stage is not null)
        {
            // Off now, gone at the end of the frame: the game's camera alone draws from here on.
            m_stage.Camera.Enabled = false;
            Destroy(m_stage.Root);
            m_animators.Clear();
        }

        if (m_gameCamera is { IsDestroyed: false })
        {
            m_gameCamera.Enabled = true;
        }

        if (m_gameCanvas is { IsDestroyed: false })
        {
            m_gameCanvas.Enabled = true;
        }

        Time.TimeScale = m_gameTimeScale;
    }
}
