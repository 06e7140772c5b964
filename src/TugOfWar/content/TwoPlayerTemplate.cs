using Platform.Animation;
using Platform.UI;
using TBCore.UI;
using TBGameplay;

/// <summary>
/// The screen of a two-player match, over its own field: each player's name and rounds won at the top with a
/// close button between them, the round, the rope as a bar in both colours, a banner for the calls, both
/// stamina gauges with each player's keys under them, and the result card.
/// </summary>
public static class TwoPlayerTemplate
{
    public const string PATH = TwoPlayerMatch.RESOURCE_NAME;

    private const float SHARE_WIDTH = 860f;

    private static readonly Color s_track = Color.FromHex("#4A5A78");

    public static void Register() => Resources.RegisterTemplate(PATH, Build);

    public static SceneObject Build()
    {
        var root = SceneObject.CreateUI("TwoPlayerMatch");
        root.RectTransform.Stretch();
        // The whole screen takes presses: a left click anywhere is the left player's pull.
        root.AddComponent<NonDrawingGraphic>();
        var match = root.AddComponent<TwoPlayerMatch>();
        match.m_buildStage = TwoPlayerStageBuilder.Build;
        match.m_leftColour = Ui.Player1;
        match.m_rightColour = Ui.Player2;
        match.m_wonColour = Ui.Gold;
        var hud = Ui.Stretched("HUD", root.Transform);
        hud.AddComponent<CanvasGroup>();
        var h = hud.Transform;

        match.m_leftPips = PlayerPill(h, "Player 1", "PLAYER 1", Ui.Player1, left: true);
        match.m_rightPips = PlayerPill(h, "Player 2", "PLAYER 2", Ui.Player2, left: false);

        var close = Ui.Node("Leave", h, new Vector2(0.5f, 1f), new Vector2(112f, 112f), new Vector2(0f, -99f));
        Ui.Button(close, Ui.Panel, match.Leave, radius: 56, edge: 10);
        Ui.Icon("Cross", close.Transform, IconShape.Cross, new Vector2(0.5f, 0.5f), 54f, new Vector2(0f, 5f), Ui.Ink);

        match.m_roundCaption = Ui.Label("Round", h, new Vector2(0.5f, 1f), new Vector2(700f, 80f), new Vector2(0f, -215f), "ROUND 1 OF 3", 54f, Color.White, outline: true);
        BuildShare(h, match);

        var banner = Ui.Node("Banner", h, new Vector2(0.5f, 0.66f), new Vector2(1040f, 170f), Vector2.Zero);
        banner.AddComponent<CanvasGroup>();
        match.m_banner = Ui.Text(banner, "", 104f, Color.White, outline: true);
        match.m_bannerAnimator = Ui.Animator(banner, ("Show", Ui.PopIn("Show"), false));

        match.m_leftGauge = Gauge(h, "Gauge 1", "PLAYER 1", Ui.Player1, 0.25f, out var leftAnimator);
        match.m_rightGauge = Gauge(h, "Gauge 2", "PLAYER 2", Ui.Player2, 0.75f, out var rightAnimator);
        match.m_leftGaugeAnimator = leftAnimator;
        match.m_rightGaugeAnimator = rightAnimator;
        Ui.Label("Keys 1", h, new Vector2(0.25f, 0f), new Vector2(500f, 100f), new Vector2(0f, 330f), "Space, click\nor pad 1 A", 40f, Color.White, outline: true);
        Ui.Label("Keys 2", h, new Vector2(0.75f, 0f), new Vector2(500f, 100f), new Vector2(0f, 330f), "Enter\nor pad 2 A", 40f, Color.White, outline: true);
        Ui.Label("Leave Keys", h, new Vector2(0.5f, 0f), new Vector2(900f, 60f), new Vector2(0f, 190f), "Esc or pad Back: back to your game", 38f, Color.White, outline: true);

        BuildResult(root.Transform, match);

        var sounds = root.AddComponent<MatchSounds>();
        sounds.m_followsEvents = false;
        sounds.m_sounds = Resources.Load<GameSounds>(GameSounds.PATH);
        match.m_sounds = sounds;

        var fadeIn = new AnimationClip("Intro").SetCurve("HUD", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 0f, 0.25f, 1f));
        var fadeOut = new AnimationClip("Outro").SetCurve("HUD", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 1f, 0.2f, 0f));
        Ui.Animator(root, (PopUpBase.ANIM_INTRO, fadeIn, false), (PopUpBase.ANIM_OUTRO, fadeOut, false));
        Ui.UIAnimator(root, PopUpBase.ANIM_INTRO, PopUpBase.ANIM_OUTRO);
        root.AddComponent<PlayOnEnable>();
        return root;
    }

    /// <summary>A pill in the player's colour with its name and a pip for each round it needs to win.</summary>
    private static UIImage[] PlayerPill(Transform parent, string name, string caption, Color colour, bool left)
    {
        var pill = Ui.Node(name, parent, new Vector2(left ? 0f : 1f, 1f), new Vector2(420f, 112f), new Vector2(left ? 30f : -30f, -44f), new Vector2(left ? 0f : 1f, 1f));
        Ui.Card(pill, colour, radius: 56, edge: 8);
        var p = pill.Transform;
        Ui.Label("Name", p, new Vector2(0f, 0.5f), new Vector2(260f, 80f), new Vector2(150f, 4f), caption, 50f, Color.White, outline: true);
        var pips = new UIImage[TwoPlayerTug.ROUNDS_TO_WIN];
        for (int i = 0; i < pips.Length; i++)
        {
            // An empty ring for a round still to win; the ring fills with gold when it is won.
            var pip = Ui.Node("Win " + (i + 1), p, new Vector2(1f, 0.5f), new Vector2(46f, 46f), new Vector2(-96f + (i * 56f), 4f));
            pips[i] = Ui.Image(pip, SpriteFactory.Circle(64), Color.White, type: ImageType.Simple);
            Ui.Image(Ui.Stretched("Ring", pip.Transform), SpriteFactory.Ring(64, 8), Color.White, type: ImageType.Simple);
        }

        return pips;
    }

    /// <summary>
    /// The rope as a bar, as the field shows it: each player's goal at its own end, and from the centre mark a bar
    /// in the colour of the side ahead, as far toward its goal as the rope has gone, with the marker at its tip.
    /// </summary>
    private static void BuildShare(Transform parent, TwoPlayerMatch match)
    {
        var bar = Ui.Node("Rope Bar", parent, new Vector2(0.5f, 1f), new Vector2(SHARE_WIDTH + 16f, 76f), new Vector2(0f, -305f));
        Ui.Image(bar, SpriteFactory.RoundedRectangle(38), Ui.Outline);
        var inner = Ui.Stretched("Inside", bar.Transform, 8f, 8f, 8f, 8f);
        Ui.Image(inner, SpriteFactory.RoundedRectangle(30), s_track);
        var i = inner.Transform;
        Goal(i, "Goal 1", Ui.Player1, left: true);
        Goal(i, "Goal 2", Ui.Player2, left: false);
        var lead = Ui.Node("Lead", i, new Vector2(0.5f, 0.5f), new Vector2(0f, 44f), Vector2.Zero, new Vector2(1f, 0.5f));
        match.m_lead = Ui.Image(lead, SpriteFactory.RoundedRectangle(22), Ui.Player1);
        Ui.Image(Ui.Node("Centre", i, new Vector2(0.5f, 0.5f), new Vector2(8f, 60f), Vector2.Zero), null, Color.White);
        var marker = Ui.Node("Marker", i, new Vector2(0.5f, 0.5f), new Vector2(34f, 104f), Vector2.Zero);
        Ui.Image(marker, SpriteFactory.RoundedRectangle(17, 6), Color.White);
        match.m_shareMarker = marker.RectTransform;
        match.m_shareHalfWidth = SHARE_WIDTH * 0.5f;
    }

    private static void Goal(Transform parent, string name, Color colour, bool left)
    {
        var goal = Ui.Node(name, parent, new Vector2(left ? 0f : 1f, 0.5f), new Vector2(64f, 60f), Vector2.Zero, new Vector2(left ? 0f : 1f, 0.5f));
        Ui.Image(goal, SpriteFactory.RoundedRectangle(30), colour);
    }

    private static StanimaBar Gauge(Transform parent, string name, string title, Color colour, float x, out Animator animator)
    {
        var gauge = Ui.Node(name, parent, new Vector2(x, 0f), new Vector2(290f, 290f), new Vector2(0f, 560f));
        animator = GameScreenTemplate.BuildGauge(gauge, title, colour, playerBar: true, followsEvents: false);
        return gauge.GetComponent<StanimaBar>()!;
    }

    private static void BuildResult(Transform parent, TwoPlayerMatch match)
    {
        // Above the field, so the winner standing and the loser on the grass show under it.
        var panel = Ui.Node("Result", parent, new Vector2(0.5f, 0.685f), new Vector2(780f, 500f), Vector2.Zero);
        var p = panel.Transform;
        panel.AddComponent<CanvasGroup>();
        Ui.ShadowedCard(panel, Ui.Panel, radius: 40, edge: 14, shadowDrop: 24f);
        match.m_resultTitle = Ui.Label("Title", p, new Vector2(0.5f, 1f), new Vector2(720f, 110f), new Vector2(0f, -72f), "PLAYER 1 WINS!", 78f, Ui.Player1, outline: true);
        match.m_resultScore = Ui.Label("Score", p, new Vector2(0.5f, 0.5f), new Vector2(500f, 160f), new Vector2(0f, 40f), "2 – 0", 116f, Ui.Ink);
        var rematch = PopUpTemplates.CardButton(panel, "REMATCH", Ui.Positive, new Vector2(0.5f, 0f), new Vector2(-175f, 140f), new Vector2(320f, 120f));
        rematch.OnClick.AddListener(match.Rematch);
        var back = PopUpTemplates.CardButton(panel, "BACK", Ui.Offline, new Vector2(0.5f, 0f), new Vector2(175f, 140f), new Vector2(320f, 120f));
        back.OnClick.AddListener(match.Leave);
        match.m_resultCountdown = Ui.Label("Countdown", p, new Vector2(0.5f, 0f), new Vector2(720f, 56f), new Vector2(0f, 46f), "", 36f, Ui.Muted);
        Ui.Animator(panel, ("Intro", Ui.PopIn("Intro"), false));
        panel.AddComponent<PlayOnEnable>();
        panel.SetActive(false);
        match.m_result = panel;
    }
}
