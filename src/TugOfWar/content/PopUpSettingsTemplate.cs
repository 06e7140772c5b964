/*
 * Builds the settings pop-up in code and wires it to its PopUpSettings component. Build takes a
 * dimmed root and card from PopUpTemplates.Shell, adds the component, and then creates the
 * controls whose presses call it. Row lays out one setting and calls Toggle, which makes the
 * switch and its four-state animator from the clips of Rest and Slide. The switch animators, the
 * vibration row and the two lower buttons are handed back to the component through its fields, and
 * PopUpTemplates.Animate finishes the root.
 */
using Platform.Animation;
using Platform.UI;
using TBCore.UI;
using TBUserInterface;

/// <summary>
/// The settings pop-up: a card under a title ribbon with a round close button, a row for sound effects and one
/// for vibration, each with a sliding switch, and the feedback and privacy buttons the pop-up hides. The row
/// says "SOUND FX" because it leaves the music playing.
/// </summary>
public static class PopUpSettingsTemplate
{
    public const string PATH = PopUpSettings.RESOURCE_NAME;

    /// <summary>
    /// KNOB_X follows from these sizes: half the track is 100, less a margin of 9 and half the
    /// knob, 43, leaves 48, so the knob's centre rests at -48 or 48. The same margin of 9 remains
    /// above and below, as (104 - 86) / 2.
    /// </summary>
    private const float TRACK_WIDTH = 200f;
    private const float TRACK_HEIGHT = 104f;
    private const float KNOB = 86f;
    /// <summary>
    /// Length of both slide clips. The keys in Slide are fractions of it, so changing it rescales
    /// the whole movement.
    /// </summary>
    private const float SLIDE = 0.22f;

    // The knob's centre at either end of the track.
    private const float KNOB_X = TRACK_WIDTH * 0.5f - 9f - KNOB * 0.5f;

    private static readonly Color s_rowColour = Color.FromHex("#EEF3FA");
    private static readonly Color s_vibration = Color.FromHex("#A46BFF");

    public static SceneObject Build()
    {
        var (root, card) = PopUpTemplates.Shell("PopUpSettings", new Vector2(840f, 640f));
        // Added before the controls because their handlers are bound to this very instance.
        var popUp = root.AddComponent<PopUpSettings>();
        var c = card.Transform;

        var ribbon = Ui.Node("Title", c, new Vector2(0.5f, 1f), new Vector2(560f, 136f), new Vector2(0f, 0f));
        Ui.Card(ribbon, Ui.Offline, radius: 44, edge: 14);
        Ui.Label("Caption", ribbon.Transform, new Vector2(0.5f, 0.5f), new Vector2(500f, 100f), new Vector2(0f, 7f), "SETTINGS", 76f, Color.White, outline: true);

        var close = Ui.Node("Close", c, new Vector2(1f, 1f), new Vector2(116f, 116f), new Vector2(-34f, -34f));
        Ui.Button(close, Ui.Strength, popUp.OnClosePressed, radius: 56, edge: 10);
        Ui.Icon("Cross", close.Transform, IconShape.Cross, new Vector2(0.5f, 0.5f), 58f, new Vector2(0f, 5f), Color.White);

        // The side insets of 56 leave 728 of the card's 840, the width given to each row. The
        // other two leave 480 of its 640 in height; the two switch rows with one gap need 172 + 34
        // + 172 = 378.
        var rows = Ui.Stretched("Rows", c, 56f, 50f, 56f, 110f);
        var stack = rows.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 34f;
        stack.ChildAlignment = UIAnchor.MiddleCenter;
        // The group sizes its children itself, which is why each child below carries a
        // LayoutElement whose preferred height repeats the height of its node.
        stack.ControlChildWidth = true;
        stack.ControlChildHeight = true;
        var r = rows.Transform;

        var (_, sound) = Row(r, "Sound", "SOUND FX", IconShape.Speaker, Ui.Stamina, popUp.OnSoundTogglePressed);
        // Unlike the sound row, this row object is kept as well, so that the component can reach
        // the whole row and not just its switch.
        var (hapticRow, haptic) = Row(r, "Haptics", "VIBRATION", IconShape.Vibration, s_vibration, popUp.OnHapticTogglePressed);
        popUp.m_soundToggle = sound;
        popUp.m_hapticToggleGroup = hapticRow;
        popUp.m_hapticToggle = haptic;

        var feedback = Ui.Node("Feedback", r, new Vector2(0.5f, 0.5f), new Vector2(600f, 130f), Vector2.Zero);
        feedback.AddComponent<LayoutElement>().PreferredHeight = 130f;
        Ui.Button(feedback, Ui.Positive, popUp.OnEmailPressed, radius: 40, edge: 12);
        Ui.Label("Caption", feedback.Transform, new Vector2(0.5f, 0.5f), new Vector2(560f, 100f), new Vector2(0f, 5f), "SEND FEEDBACK", 54f, Color.White, outline: true);
        popUp.m_feedbackButton = feedback;

        var privacy = Ui.Node("Privacy Policy", r, new Vector2(0.5f, 0.5f), new Vector2(600f, 80f), Vector2.Zero);
        privacy.AddComponent<LayoutElement>().PreferredHeight = 80f;
        var link = privacy.AddComponent<Button>();
        // The text is the link's only graphic, so it must accept raycasts itself for a press to
        // reach the button.
        link.TargetGraphic = Ui.Text(privacy, "Privacy Policy", 40f, Ui.Offline);
        link.TargetGraphic.RaycastTarget = true;
        link.OnClick.AddListener(popUp.OnPrivacyPolicyPressed);
        popUp.m_privacyPolicyButton = privacy;

        // The intro and outro clips find the card by its path, "Card", under this root, the name
        // Shell gave it.
        PopUpTemplates.Animate(root);
        return root;
    }

    /// <summary>A light rounded row: a coloured badge with an icon, a caption, and a switch at the right end.</summary>
    private static (SceneObject Row, UIAnimator Toggle) Row(Transform parent, string name, string caption, IconShape icon, Color badgeColour, Action onPressed)
    {
        var row = Ui.Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(728f, 172f), Vector2.Zero);
        row.AddComponent<LayoutElement>().PreferredHeight = 172f;
        Ui.Card(row, s_rowColour, radius: 40, edge: 8);
        var t = row.Transform;
        // Positions are centres measured from the row's left edge: the badge covers 28 to 144 and
        // the caption 170 to 470, which leaves the right end to the switch.
        var badge = Ui.Node("Badge", t, new Vector2(0f, 0.5f), new Vector2(116f, 116f), new Vector2(86f, 4f));
        Ui.Image(badge, SpriteFactory.Circle(128), badgeColour, type: ImageType.Simple);
        Ui.Icon("Icon", badge.Transform, icon, new Vector2(0.5f, 0.5f), 74f, Vector2.Zero, Color.White);
        Ui.Label("Caption", t, new Vector2(0f, 0.5f), new Vector2(300f, 90f), new Vector2(320f, 4f), caption, 56f, Ui.Ink, UIAnchor.MiddleLeft);
        var toggle = Toggle(t, onPressed);
        return (row, toggle);
    }

    /// <summary>A pill track, green when on and grey when off, whose white knob slides to the matching end.</summary>
    private static UIAnimator Toggle(Transform parent, Action onPressed)
    {
        // The centre lies 44 plus half a track in from the right edge. In a row 728 wide the track
        // covers 484 to 684, so it starts just after the caption's end at 470.
        var toggle = Ui.Node("Toggle", parent, new Vector2(1f, 0.5f), new Vector2(TRACK_WIDTH, TRACK_HEIGHT), new Vector2(-44f - TRACK_WIDTH * 0.5f, 4f));
        // Starts in the off colour, matching the controller's default state, and takes raycasts
        // because the track is the area the player presses.
        var track = Ui.Image(toggle, SpriteFactory.RoundedRectangle(50), Ui.Disabled, raycast: true);
        var button = toggle.AddComponent<Button>();
        button.TargetGraphic = track;
        button.PressedColor = new Color(0.9f, 0.9f, 0.9f);
        button.OnClick.AddListener(onPressed);
        var t = toggle.Transform;
        // The names of the two labels and of the knob are the paths used by the curves in Rest and
        // Slide; renaming a node here means changing them there too. Each label sits on the side
        // that the knob leaves free in its state.
        Ui.Label("On Label", t, new Vector2(0.5f, 0.5f), new Vector2(90f, 60f), new Vector2(-44f, 2f), "ON", 36f, Color.White, outline: true);
        Ui.Label("Off Label", t, new Vector2(0.5f, 0.5f), new Vector2(90f, 60f), new Vector2(44f, 2f), "OFF", 36f, Color.White, outline: true);
        var knob = Ui.Node("Knob", t, new Vector2(0.5f, 0.5f), new Vector2(KNOB, KNOB), new Vector2(-KNOB_X, 0f));
        Ui.Image(Ui.Stretched("Shadow", knob.Transform, -6f, -12f, -6f, 0f), SpriteFactory.SoftShadow(40, 12, 0.35f), Color.White);
        Ui.Image(Ui.Stretched("Face", knob.Transform), SpriteFactory.Circle(128), Color.White, type: ImageType.Simple);

        var controller = new AnimatorController("Toggle");
        // The rest states loop to hold their pose, while the slides play once. A slide ends on the
        // values of the matching rest state, so going from one to the other shows no jump.
        controller.AddState(PopUpSettings.ANIM_OFF, Rest(PopUpSettings.ANIM_OFF, on: false), 1f, loop: true);
        controller.AddState(PopUpSettings.ANIM_ON, Rest(PopUpSettings.ANIM_ON, on: true), 1f, loop: true);
        controller.AddState(PopUpSettings.ANIM_SLIDEON, Slide(PopUpSettings.ANIM_SLIDEON, on: true), 1f, loop: false);
        controller.AddState(PopUpSettings.ANIM_SLIDEOFF, Slide(PopUpSettings.ANIM_SLIDEOFF, on: false), 1f, loop: false);
        controller.DefaultState = PopUpSettings.ANIM_OFF;
        toggle.AddComponent<Animator>().Controller = controller;
        return Ui.UIAnimator(toggle, PopUpSettings.ANIM_ON, PopUpSettings.ANIM_OFF, PopUpSettings.ANIM_SLIDEON, PopUpSettings.ANIM_SLIDEOFF);
    }

    /// <summary>
    /// Sets each property that Slide animates, including the knob's scale, so entering a rest state
    /// also clears up whatever an interrupted slide left behind. The empty path addresses the
    /// object that carries the animator, here the track.
    /// </summary>
    private static AnimationClip Rest(string name, bool on)
    {
        var colour = on ? Ui.Positive : Ui.Disabled;
        return Ui.Hold(
            name,
            ("Knob", AnimatedProperty.LocalPositionX, on ? KNOB_X : -KNOB_X),
            ("Knob", AnimatedProperty.LocalScaleX, 1f),
            ("", AnimatedProperty.GraphicColorR, colour.R),
            ("", AnimatedProperty.GraphicColorG, colour.G),
            ("", AnimatedProperty.GraphicColorB, colour.B),
            ("On Label", AnimatedProperty.GraphicColorA, on ? 1f : 0f),
            ("Off Label", AnimatedProperty.GraphicColorA, on ? 0f : 1f));
    }

    /// <summary>The knob stretches as it travels and overshoots a little; the track's colour and caption follow it.</summary>
    private static AnimationClip Slide(string name, bool on)
    {
        // Switching on runs from -48 to 48 by way of 54; switching off runs from 48 to -48 by way
        // of -54. The sign of the target keeps the overshoot pointing outward both ways.
        float from = on ? -KNOB_X : KNOB_X;
        float to = -from;
        float overshoot = to + MathF.Sign(to) * 6f;
        var start = on ? Ui.Disabled : Ui.Positive;
        var end = on ? Ui.Positive : Ui.Disabled;
        // With SLIDE at 0.22 the knob is widest at 0.077, passes its target at 0.154 and settles
        // at 0.22. Colour, captions and stretch are done at 0.176, before the knob comes to rest.
        var clip = new AnimationClip(name)
            .SetCurve("Knob", AnimatedProperty.LocalPositionX, new AnimationCurve(new Keyframe(0f, from), new Keyframe(SLIDE * 0.7f, overshoot), new Keyframe(SLIDE, to)))
            .SetCurve("Knob", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(SLIDE * 0.35f, 1.18f), new Keyframe(SLIDE * 0.8f, 1f), new Keyframe(SLIDE, 1f)))
            .SetCurve("", AnimatedProperty.GraphicColorR, AnimationCurve.Linear(0f, start.R, SLIDE * 0.8f, end.R))
            .SetCurve("", AnimatedProperty.GraphicColorG, AnimationCurve.Linear(0f, start.G, SLIDE * 0.8f, end.G))
            .SetCurve("", AnimatedProperty.GraphicColorB, AnimationCurve.Linear(0f, start.B, SLIDE * 0.8f, end.B))
            .SetCurve("On Label", AnimatedProperty.GraphicColorA, AnimationCurve.Linear(0f, on ? 0f : 1f, SLIDE * 0.8f, on ? 1f : 0f))
            .SetCurve("Off Label", AnimatedProperty.GraphicColorA, AnimationCurve.Linear(0f, on ? 1f : 0f, SLIDE * 0.8f, on ? 0f : 1f));
        clip.Length = SLIDE;
        return clip;
    }
}
