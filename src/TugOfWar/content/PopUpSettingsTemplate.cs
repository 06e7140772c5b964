/*
 * Builds the settings pop-up's object tree in code and wires it to its behaviour. Build takes a
 * root and card from PopUpTemplates.Shell, adds PopUpSettings to the root, then fills that
 * component's fields and button listeners with the parts it makes. The three further pages are
 * siblings of the main page, built hidden by their own methods and handed to
 * PopUpSettings.OpenPage by the menu rows. Row, SoundRow and DescribedRow share RowCard for the
 * background and badge and Toggle for the switch. The switch's clips find their targets by node
 * name, so names given in Toggle must match those in Rest and Slide.
 */
using Platform.Animation;
using Platform.UI;
using TBCore.UI;
using TBUserInterface;

/// <summary>
/// The settings pop-up: a card under a title ribbon with a round close button. Its first page holds a row for
/// sound effects and one for music, each with a sliding switch and a volume slider, one for vibration, then a
/// row for each further page of the game's (play options, statistics, the save code), with room for one more;
/// a page opened from there takes the card's place under its own caption, with a back button at the top left.
/// The feedback and privacy buttons stay in the layout for the pop-up to hide.
/// </summary>
public static class PopUpSettingsTemplate
{
    /// <summary>
    /// Taken from PopUpSettings so that the template and the component can't drift apart.
    /// </summary>
    public const string PATH = PopUpSettings.RESOURCE_NAME;

    /// <summary>The card, in canvas units: tall enough for every row of the first page and one more.</summary>
    public static readonly Vector2 CardSize = new(900f, 1500f);

    /// <summary>
    /// Sizes of the switch. KNOB_X follows from them: 200 / 2 - 9 - 86 / 2 = 48, which leaves the
    /// knob 9 short of the track's end.
    /// </summary>
    private const float TRACK_WIDTH = 200f;
    private const float TRACK_HEIGHT = 104f;
    private const float KNOB = 86f;
    /// <summary>
    /// Length of the sliding clips; the keyframe times in Slide are fractions of it, so changing
    /// this speeds up or slows down the whole movement.
    /// </summary>
    private const float SLIDE = 0.22f;
    private const float SOUND_ROW_HEIGHT = 200f;
    private const float ROW_HEIGHT = 172f;
    /// <summary>
    /// With feedback and privacy hidden, the first page's rows take 2 × 200 + 172 + 4 × 130 = 1092,
    /// and six gaps of 24 bring that to 1236. Check this sum against CardSize when changing a
    /// height or adding a row.
    /// </summary>
    private const float MENU_ROW_HEIGHT = 130f;

    // The knob's centre at either end of the track.
    private const float KNOB_X = TRACK_WIDTH * 0.5f - 9f - KNOB * 0.5f;

    private static readonly Color s_rowColour = Color.FromHex("#EEF3FA");
    private static readonly Color s_vibration = Color.FromHex("#A46BFF");
    private static readonly Color s_music = Color.FromHex("#FF5FA2");
    private static readonly Color s_statistics = Color.FromHex("#1FA89A");

    public static SceneObject Build()
    {
        var (root, card) = PopUpTemplates.Shell("PopUpSettings", CardSize);
        // Added before the rest of the tree, because the buttons below take its methods as
        // listeners and its fields receive the parts.
        var popUp = root.AddComponent<PopUpSettings>();
        var c = card.Transform;
        // Taller than the other cards: centred, so its ribbon stays clear of the top of the screen.
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), CardSize, Vector2.Zero);

        // Centred on the card's top edge, so half of its 136 stands above the card and 68 reaches
        // down into it.
        var ribbon = Ui.Node("Title", c, new Vector2(0.5f, 1f), new Vector2(600f, 136f), new Vector2(0f, 0f));
        Ui.Card(ribbon, Ui.Offline, radius: 44, edge: 14);
        popUp.m_title = Ui.Label("Caption", ribbon.Transform, new Vector2(0.5f, 0.5f), new Vector2(540f, 100f), new Vector2(0f, 7f), "SETTINGS", 76f, Color.White, outline: true);

        // The centre is 34 in from the card's corner and the half width is 58, so the button
        // sticks out by 24 on both sides. The back button mirrors this at the left.
        var close = Ui.Node("Close", c, new Vector2(1f, 1f), new Vector2(116f, 116f), new Vector2(-34f, -34f));
        Ui.Button(close, Ui.Strength, popUp.OnClosePressed, radius: 56, edge: 10);
        Ui.Icon("Cross", close.Transform, IconShape.Cross, new Vector2(0.5f, 0.5f), 58f, new Vector2(0f, 5f), Color.White);

        var back = Ui.Node("Back", c, new Vector2(0f, 1f), new Vector2(116f, 116f), new Vector2(34f, -34f));
        Ui.Button(back, Ui.Offline, popUp.OnBackPressed, radius: 56, edge: 10);
        var arrow = Ui.Icon("Arrow", back.Transform, IconShape.Arrow, new Vector2(0.5f, 0.5f), 62f, new Vector2(-2f, 5f), Color.White);
        // The arrow icon points up; a quarter turn counter-clockwise makes it point left.
        arrow.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        popUp.m_backButton = back;

        var main = Page(c, "Main Page");
        popUp.m_mainPage = main;
        var r = main.Transform;

        // The row objects of the two sound settings are dropped: the pop-up needs their switches
        // and sliders, not the rows.
        var (_, sound, sfxVolume) = SoundRow(r, "Sound", "SOUND FX", IconShape.Speaker, Ui.Stamina, popUp.OnSoundTogglePressed);
        var (_, music, musicVolume) = SoundRow(r, "Music", "MUSIC", IconShape.MusicNote, s_music, popUp.OnMusicTogglePressed);
        // Here the row itself is kept and handed over as m_hapticToggleGroup, so the pop-up can
        // reach the vibration setting as a whole.
        var (hapticRow, haptic) = Row(r, "Haptics", "VIBRATION", IconShape.Vibration, s_vibration, popUp.OnHapticTogglePressed);
        popUp.m_soundToggle = sound;
        popUp.m_sfxVolume = sfxVolume;
        popUp.m_musicToggle = music;
        popUp.m_musicVolume = musicVolume;
        popUp.m_hapticToggleGroup = hapticRow;
        popUp.m_hapticToggle = haptic;

        // The page hangs from the card, not from the main page, so it isn't stacked among the
        // rows. It is built before its row because the row's handler captures it. The order of the
        // MenuRow calls is the order of the rows on screen.
        var playOptions = BuildPlayOptions(c);
        MenuRow(r, "Play Options Row", "PLAY OPTIONS", IconShape.Touch, Ui.Positive, () => popUp.OpenPage(playOptions, "PLAY OPTIONS"));
        var statistics = BuildStatistics(c);
        MenuRow(r, "Statistics Row", "STATISTICS", IconShape.Chart, s_statistics, () => popUp.OpenPage(statistics, "STATISTICS"));
        var saveCode = BuildSaveCode(c);
        MenuRow(r, "Save Code Row", "SAVE CODE", IconShape.Transfer, Ui.Offline, () => popUp.OpenPage(saveCode, "SAVE CODE"));
        // The fresh-start card, which is offered once by itself, can be opened again here; it says when it is not yet open to take.
        MenuRow(r, "Fresh Start Row", "FRESH START", IconShape.FreshStart, Ui.Gold, () =>
        {
            // This row leads to another pop-up instead of a page, so the settings are closed
            // before that one is shown.
            popUp.OnClosePressed();
            FreshStartPopUp.Show();
        });

        var feedback = Ui.Node("Feedback", r, new Vector2(0.5f, 0.5f), new Vector2(600f, 130f), Vector2.Zero);
        // The page's stack sets its children's heights, so an item states its height in a
        // LayoutElement as well as in its node. Change both together.
        feedback.AddComponent<LayoutElement>().PreferredHeight = 130f;
        Ui.Button(feedback, Ui.Positive, popUp.OnEmailPressed, radius: 40, edge: 12);
        Ui.Label("Caption", feedback.Transform, new Vector2(0.5f, 0.5f), new Vector2(560f, 100f), new Vector2(0f, 5f), "SEND FEEDBACK", 54f, Color.White, outline: true);
        popUp.m_feedbackButton = feedback;

        var privacy = Ui.Node("Privacy Policy", r, new Vector2(0.5f, 0.5f), new Vector2(600f, 80f), Vector2.Zero);
        privacy.AddComponent<LayoutElement>().PreferredHeight = 80f;
        var link = privacy.AddComponent<Button>();
        link.TargetGraphic = Ui.Text(privacy, "Privacy Policy", 40f, Ui.Offline);
        // The link has no background, so its text has to catch the presses itself.
        link.TargetGraphic.RaycastTarget = true;
        link.OnClick.AddListener(popUp.OnPrivacyPolicyPressed);
        popUp.m_privacyPolicyButton = privacy;

        // Runs on the finished tree, after the parts have been added and wired.
        PopUpTemplates.Animate(root);
        return root;
    }

    private static SceneObject BuildPlayOptions(Transform card)
    {
        // The page's component is added first so that its handlers can be passed to the rows, and
        // the switches the rows return go back into its fields.
        var page = Page(card, "Play Options");
        var options = page.AddComponent<PlayOptionsPage>();
        var r = page.Transform;
        options.m_holdToPull = DescribedRow(r, "Hold To Pull", "HOLD TO PULL", "Keep pressing to pull five times a second", IconShape.Touch, Ui.Positive, options.OnHoldToPullPressed);
        options.m_reducedMotion = DescribedRow(r, "Reduced Motion", "REDUCED MOTION", "No shaking, fewer coins and dust, nothing pulses", IconShape.Motion, Ui.Offline, options.OnReducedMotionPressed);
        TextSizeRow(r, options);
        // Starts hidden; the main page's row passes this object to OpenPage.
        page.SetActive(false);
        return page;
    }

    private static SceneObject BuildStatistics(Transform card)
    {
        var page = Page(card, "Statistics");
        // Packs the statistics closer than the 24 that Page sets. The group is known to be there,
        // since Page adds it.
        page.GetComponent<VerticalLayoutGroup>()!.Spacing = 10f;
        var statistics = page.AddComponent<StatisticsPage>();
        // Runs parallel to StatisticsPage.STATS: values[i] is the label for STATS[i], so a
        // statistic added there gets its row here without further change.
        var values = new UIText[StatisticsPage.STATS.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var row = Ui.Node(StatisticsPage.STATS[i], page.Transform, new Vector2(0.5f, 0.5f), new Vector2(800f, 104f), Vector2.Zero);
            row.AddComponent<LayoutElement>().PreferredHeight = 104f;
            Ui.Card(row, s_rowColour, radius: 30, edge: 6);
            // Offsets place centres, so this label starts at 256 - 440 / 2 = 36 from the left
            // edge. The value ends 186 - 300 / 2 = 36 from the right, for equal margins.
            Ui.Label("Caption", row.Transform, new Vector2(0f, 0.5f), new Vector2(440f, 76f), new Vector2(256f, 2f), StatisticsPage.STATS[i], 40f, Ui.Muted, UIAnchor.MiddleLeft);
            values[i] = Ui.Label("Value", row.Transform, new Vector2(1f, 0.5f), new Vector2(300f, 76f), new Vector2(-186f, 2f), "0", 46f, Ui.Ink, UIAnchor.MiddleRight);
        }

        statistics.m_values = values;
        var since = Ui.Node("Since", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(800f, 80f), Vector2.Zero);
        since.AddComponent<LayoutElement>().PreferredHeight = 80f;
        // Left blank here and handed to the page's component to fill in.
        statistics.m_since = Ui.Text(since, "", 36f, Ui.Muted);
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds two panels on one page, the actions and the question before replacing progress, and
    /// gives SaveCodePage both. Each is 1300 high and the card 1500, so just one can be on show at
    /// a time; the question starts hidden.
    /// </summary>
    private static SceneObject BuildSaveCode(Transform card)
    {
        var page = Page(card, "Save Code");
        var codes = page.AddComponent<SaveCodePage>();
        codes.m_limits = GameData.SaveCodeLimits();
        var opponents = OpponentData.Load().Opponents;
        var names = new string[opponents.Count];
        // Names keep the order of the opponents' list, so an index into one fits the other. They
        // are copied once, while the page is built.
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = opponents[i].Name;
        }

        codes.m_opponentNames = names;

        // To the stack this is a single item; what is inside is placed by hand, measured down from
        // its top edge.
        var actions = Ui.Node("Actions", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(800f, 1300f), Vector2.Zero);
        actions.AddComponent<LayoutElement>().PreferredHeight = 1300f;
        var top = new Vector2(0.5f, 1f);
        var buttonSize = new Vector2(800f, 140f);
        // The buttons are 140 high and 170 apart, leaving gaps of 30. Their centres at 80, 250 and
        // 420 put the last one's lower edge at 490, and the status text starts at 520.
        PopUpTemplates.CardButton(actions, "COPY CODE", Ui.Positive, top, new Vector2(0f, -80f), buttonSize).OnClick.AddListener(codes.OnCopyPressed);
        PopUpTemplates.CardButton(actions, "PASTE CODE", Ui.Offline, top, new Vector2(0f, -250f), buttonSize).OnClick.AddListener(codes.OnPastePressed);
        var file = PopUpTemplates.CardButton(actions, "FROM FILE", Ui.Offline, top, new Vector2(0f, -420f), buttonSize);
        file.OnClick.AddListener(codes.OnFilePressed);
        var status = Ui.Label("Status", actions.Transform, top, new Vector2(780f, 300f), new Vector2(0f, -670f), "", 40f, Ui.Ink);
        // Lets a long message run over several lines within the 300 high label.
        status.Wrap = true;
        codes.m_actions = actions;
        codes.m_status = status;

        var confirm = Ui.Node("Confirm", page.Transform, new Vector2(0.5f, 0.5f), new Vector2(800f, 1300f), Vector2.Zero);
        confirm.AddComponent<LayoutElement>().PreferredHeight = 1300f;
        var t = confirm.Transform;
        Ui.Label("Question", t, top, new Vector2(780f, 90f), new Vector2(0f, -50f), "REPLACE YOUR PROGRESS?", 56f, Ui.Ink);
        // The headings use the same x positions, width and right alignment as the Now and Code
        // labels in the rows below, so moving a column means changing both places.
        Ui.Label("Now Heading", t, top, new Vector2(240f, 60f), new Vector2(15f, -140f), "NOW", 38f, Ui.Muted, UIAnchor.MiddleRight);
        Ui.Label("Code Heading", t, top, new Vector2(240f, 60f), new Vector2(270f, -140f), "CODE", 38f, Ui.Muted, UIAnchor.MiddleRight);
        // Both arrays run parallel to SaveCodePage.ROWS, one for the present progress and one for
        // what the code holds.
        var now = new UIText[SaveCodePage.ROWS.Length];
        var code = new UIText[SaveCodePage.ROWS.Length];
        for (int i = 0; i < SaveCodePage.ROWS.Length; i++)
        {
            // Rows are 88 high and 98 apart, centred from 220 down. The note below starts at 800:
            // a sixth row would end at 220 + 5 × 98 + 44 = 754, while a seventh would reach 852
            // and overlap it.
            var row = Ui.Node(SaveCodePage.ROWS[i], t, top, new Vector2(800f, 88f), new Vector2(0f, -220f - i * 98f));
            Ui.Card(row, s_rowColour, radius: 30, edge: 6);
            Ui.Label("Caption", row.Transform, new Vector2(0f, 0.5f), new Vector2(250f, 70f), new Vector2(150f, 2f), SaveCodePage.ROWS[i], 38f, Ui.Muted, UIAnchor.MiddleLeft);
            now[i] = Ui.Label("Now", row.Transform, new Vector2(0.5f, 0.5f), new Vector2(240f, 70f), new Vector2(15f, 2f), "", 40f, Ui.Ink, UIAnchor.MiddleRight);
            code[i] = Ui.Label("Code", row.Transform, new Vector2(0.5f, 0.5f), new Vector2(240f, 70f), new Vector2(270f, 2f), "", 40f, Ui.Ink, UIAnchor.MiddleRight);
        }

        var note = Ui.Label("Kept", t, top, new Vector2(780f, 160f), new Vector2(0f, -880f), "", 34f, Ui.Muted);
        note.Wrap = true;
        // Two answers of 385 centred 207 to either side of the middle leave 29 between them and
        // just fit the 800 width.
        var answerSize = new Vector2(385f, 140f);
        PopUpTemplates.CardButton(confirm, "REPLACE", Ui.Strength, top, new Vector2(-207f, -1060f), answerSize).OnClick.AddListener(codes.OnReplacePressed);
        PopUpTemplates.CardButton(confirm, "CANCEL", Ui.Offline, top, new Vector2(207f, -1060f), answerSize).OnClick.AddListener(codes.OnCancelPressed);
        codes.m_confirm = confirm;
        codes.m_now = now;
        codes.m_code = code;
        codes.m_keptNote = note;
        // The question waits hidden while the actions show; the page itself is hidden on the next
        // line.
        confirm.SetActive(false);
        page.SetActive(false);
        return page;
    }

    /// <summary>The text sizes side by side under their caption, the chosen one filled in green.</summary>
    private static void TextSizeRow(Transform parent, PlayOptionsPage options)
    {
        var row = Ui.Node("Text Size", parent, new Vector2(0.5f, 0.5f), new Vector2(800f, 250f), Vector2.Zero);
        row.AddComponent<LayoutElement>().PreferredHeight = 250f;
        Ui.Card(row, s_rowColour, radius: 40, edge: 8);
        var t = row.Transform;
        var badge = Ui.Node("Badge", t, new Vector2(0f, 1f), new Vector2(116f, 116f), new Vector2(86f, -70f));
        Ui.Image(badge, SpriteFactory.Circle(128), s_music, type: ImageType.Simple);
        Ui.Label("Aa", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 80f), new Vector2(0f, 2f), "Aa", 54f, Color.White, outline: true);
        Ui.Label("Caption", t, new Vector2(0f, 1f), new Vector2(560f, 80f), new Vector2(450f, -70f), "TEXT SIZE", 52f, Ui.Ink, UIAnchor.MiddleLeft);
        int n = PlayOptions.TEXT_SIZES.Length;
        // Both arrays follow the order of PlayOptions.TEXT_SIZES, and OnTextSizePressed receives
        // the same index.
        options.m_sizeFaces = new UIImage[n];
        options.m_sizeCaptions = new UIText[n];
        for (int i = 0; i < n; i++)
        {
            // A copy for each pass. The handlers would otherwise share the loop's variable, and
            // every button would report its final value, n.
            int index = i;
            // The invariant culture keeps the number's form the same whatever the device's
            // language. The text serves as the node's name too.
            string caption = PlayOptions.TEXT_SIZES[i].ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            // Choices are 228 wide and 252 apart. The first starts at 34, and a third ends at 148
            // + 2 × 252 + 114 = 766, leaving 34 at the right of the 800 row; a fourth would not
            // fit.
            var choice = Ui.Node(caption, t, new Vector2(0f, 0f), new Vector2(228f, 100f), new Vector2(148f + i * 252f, 72f));
            var button = Ui.Button(choice, Color.White, () => options.OnTextSizePressed(index), radius: 30, edge: 8);
            // Relies on Ui.Button using a UIImage as its target graphic; with another kind the
            // cast throws while the pop-up is being built.
            options.m_sizeFaces[i] = (UIImage)button.TargetGraphic!;
            options.m_sizeCaptions[i] = Ui.Label("Caption", choice.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 76f), new Vector2(0f, 4f), caption, 44f, Ui.Ink);
        }

        // A deep green, so the white caption of the size chosen reads at 4.5:1.
        options.m_chosen = Color.FromHex("#1E7B46");
        // This colour and m_notChosenInk repeat what the buttons were built with, so a size that
        // loses the choice goes back to its first look.
        options.m_notChosen = Color.White;
        options.m_chosenInk = Color.White;
        options.m_notChosenInk = Ui.Ink;
    }

    /// <summary>A row leading to another page: badge, caption and an arrow pointing on.</summary>
    internal static Button MenuRow(Transform parent, string name, string caption, IconShape icon, Color badgeColour, Action onPressed)
    {
        var row = Ui.Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(800f, MENU_ROW_HEIGHT), Vector2.Zero);
        row.AddComponent<LayoutElement>().PreferredHeight = MENU_ROW_HEIGHT;
        // The whole row is the button, so a press on the badge, caption or arrow area counts.
        var button = Ui.Button(row, s_rowColour, onPressed, radius: 40, edge: 8);
        var t = row.Transform;
        var badge = Ui.Node("Badge", t, new Vector2(0f, 0.5f), new Vector2(88f, 88f), new Vector2(72f, 4f));
        Ui.Image(badge, SpriteFactory.Circle(128), badgeColour, type: ImageType.Simple);
        Ui.Icon("Icon", badge.Transform, icon, new Vector2(0.5f, 0.5f), 58f, Vector2.Zero, Color.White);
        Ui.Label("Caption", t, new Vector2(0f, 0.5f), new Vector2(520f, 80f), new Vector2(402f, 4f), caption, 50f, Ui.Ink, UIAnchor.MiddleLeft);
        var arrow = Ui.Icon("Arrow", t, IconShape.Arrow, new Vector2(1f, 0.5f), 56f, new Vector2(-62f, 4f), Ui.Muted);
        // Turned a quarter clockwise from pointing up, so it points right.
        arrow.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -90f);
        return button;
    }

    /// <summary>
    /// A switch row whose caption has a line under it saying what the switch does. For larger text the row
    /// grows: the caption takes the whole width over the line, and the switch moves down beside the line.
    /// </summary>
    private static UIAnimator DescribedRow(Transform parent, string name, string caption, string description, IconShape icon, Color badgeColour, Action onPressed)
    {
        var row = RowCard(parent, name, SOUND_ROW_HEIGHT, icon, badgeColour);
        var taller = row.AddComponent<ScaledLayout>();
        // The stack places the row, so the scaled layout is told to leave the rectangle alone and
        // supply just the greater height, 300 in place of 200.
        taller.PlacesRect = false;
        taller.LargeHeight = 300f;
        var t = row.Transform;
        var title = Ui.Label("Caption", t, new Vector2(0f, 1f), new Vector2(360f, 80f), new Vector2(350f, -60f), caption, 52f, Ui.Ink, UIAnchor.MiddleLeft);
        // Both captions start at 170 from the left (350 - 180 and 475 - 305); the larger one
        // widens to the right, over the space the switch leaves.
        Large(title.SceneObject, new Vector2(475f, -62f), new Vector2(610f, 100f));
        var line = Ui.Label("Description", t, new Vector2(0f, 0f), new Vector2(360f, 84f), new Vector2(350f, 60f), description, 34f, Ui.Muted, UIAnchor.MiddleLeft);
        line.Wrap = true;
        // In the 300 high row the line covers 12 to 172 from the bottom and the caption starts at
        // 188, so they stay 16 apart.
        Large(line.SceneObject, new Vector2(350f, 92f), new Vector2(360f, 160f));
        var toggle = Toggle(t, onPressed);
        // The x is the one Toggle uses, so the switch moves straight down. Its anchor is the row's
        // middle: 150 - 62 puts its centre 88 above the bottom, beside the description.
        Large(toggle.SceneObject, new Vector2(-44f - TRACK_WIDTH * 0.5f, -62f), new Vector2(TRACK_WIDTH, TRACK_HEIGHT));
        return toggle;
    }

    /// <summary>Where a rectangle goes when the text is at 150%.</summary>
    private static void Large(SceneObject obj, Vector2 position, Vector2 size)
    {
        var layout = obj.AddComponent<ScaledLayout>();
        layout.LargePosition = position;
        layout.LargeSize = size;
    }

    /// <summary>A page of the card: its rows stacked from the top below the ribbon.</summary>
    private static SceneObject Page(Transform card, string name)
    {
        // The side insets of 50 leave 800 of the card's 900, the width the rows are drawn for. The
        // 110 clears the ribbon, which reaches 68 into the card.
        var page = Ui.Stretched(name, card, 50f, 50f, 50f, 110f);
        var stack = page.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 24f;
        stack.ChildAlignment = UIAnchor.UpperCenter;
        stack.ControlChildWidth = true;
        // With this on, a row's LayoutElement decides its height, not the size given to its node.
        stack.ControlChildHeight = true;
        return page;
    }

    /// <summary>A light rounded row: a coloured badge with an icon, a caption, and a switch at the right end.</summary>
    private static (SceneObject Row, UIAnimator Toggle) Row(Transform parent, string name, string caption, IconShape icon, Color badgeColour, Action onPressed)
    {
        var row = RowCard(parent, name, ROW_HEIGHT, icon, badgeColour);
        // Runs from 170 to 530, short of the switch, whose left edge is at 800 - 44 - 200 = 556.
        Ui.Label("Caption", row.Transform, new Vector2(0f, 0.5f), new Vector2(360f, 90f), new Vector2(350f, 4f), caption, 56f, Ui.Ink, UIAnchor.MiddleLeft);
        return (row, Toggle(row.Transform, onPressed));
    }

    /// <summary>A row whose caption sits over a volume slider, beside the switch.</summary>
    private static (SceneObject Row, UIAnimator Toggle, VolumeSlider Volume) SoundRow(Transform parent, string name, string caption, IconShape icon, Color badgeColour, Action onPressed)
    {
        var row = RowCard(parent, name, SOUND_ROW_HEIGHT, icon, badgeColour);
        var t = row.Transform;
        Ui.Label("Caption", t, new Vector2(0f, 1f), new Vector2(360f, 80f), new Vector2(350f, -58f), caption, 52f, Ui.Ink, UIAnchor.MiddleLeft);
        // The slider's pressable strip is 340 + 60 = 400 wide, from 150 to 550. It just fits
        // between the badge, ending at 144, and the switch, starting at 556, so a wider slider
        // would take presses meant for the switch.
        var volume = Slider(t, caption + " VOLUME", badgeColour, new Vector2(350f, 56f), 340f);
        return (row, Toggle(t, onPressed), volume);
    }

    private static SceneObject RowCard(Transform parent, string name, float height, IconShape icon, Color badgeColour)
    {
        // The common base of the switch rows: card, badge and icon. Callers add the caption and
        // controls, and choose the height.
        var row = Ui.Node(name, parent, new Vector2(0.5f, 0.5f), new Vector2(800f, height), Vector2.Zero);
        row.AddComponent<LayoutElement>().PreferredHeight = height;
        Ui.Card(row, s_rowColour, radius: 40, edge: 8);
        var badge = Ui.Node("Badge", row.Transform, new Vector2(0f, 0.5f), new Vector2(116f, 116f), new Vector2(86f, 4f));
        Ui.Image(badge, SpriteFactory.Circle(128), badgeColour, type: ImageType.Simple);
        Ui.Icon("Icon", badge.Transform, icon, new Vector2(0.5f, 0.5f), 74f, Vector2.Zero, Color.White);
        return row;
    }

    /// <summary>A thin rounded bar filled in the row's colour up to a round knob; the whole strip around it takes presses.</summary>
    private static VolumeSlider Slider(Transform parent, string name, Color colour, Vector2 centre, float width)
    {
        // Wider than the bar by the knob's 60, so the knob can still be grabbed at either end,
        // where half of it hangs over.
        var obj = Ui.Node(name, parent, new Vector2(0f, 0f), new Vector2(width + 60f, 84f), centre);
        // Catches presses over the whole strip without painting anything.
        obj.AddComponent<NonDrawingGraphic>().RaycastTarget = true;
        var slider = obj.AddComponent<VolumeSlider>();
        var track = Ui.Node("Track", obj.Transform, new Vector2(0.5f, 0.5f), new Vector2(width, 24f), Vector2.Zero);
        Ui.Image(track, SpriteFactory.RoundedRectangle(12), Ui.Disabled.WithAlpha(0.55f));
        // Stretched over the full track and cut off by its fill amount, so the slider changes one
        // number and not a width.
        var fill = Ui.Image(Ui.Stretched("Fill", track.Transform), SpriteFactory.RoundedRectangle(12), colour, type: ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillSliced = true;
        // A child of the track, so its position is measured along the bar and not along the wider
        // strip. It is built at the right end.
        var knob = Ui.Node("Knob", track.Transform, new Vector2(1f, 0.5f), new Vector2(60f, 60f), Vector2.Zero);
        Ui.Image(Ui.Stretched("Shadow", knob.Transform, -5f, -10f, -5f, 0f), SpriteFactory.SoftShadow(30, 10, 0.35f), Color.White);
        // Made after the shadow and before the ring, since later siblings are drawn on top. It is
        // also the graphic that the slider tints.
        var face = Ui.Image(Ui.Stretched("Face", knob.Transform), SpriteFactory.Circle(128), Color.White, type: ImageType.Simple);
        Ui.Image(Ui.Stretched("Ring", knob.Transform), SpriteFactory.Ring(128, 14), colour, type: ImageType.Simple);
        slider.TargetGraphic = face;
        slider.m_track = track.RectTransform;
        slider.m_fill = fill;
        slider.m_knob = knob.RectTransform;
        return slider;
    }

    /// <summary>A pill track, green when on and grey when off, whose white knob slides to the matching end.</summary>
    private static UIAnimator Toggle(Transform parent, Action onPressed)
    {
        // The right edge stays 44 in from the row's end whatever the track's width, because half
        // the width is added to the offset.
        var toggle = Ui.Node("Toggle", parent, new Vector2(1f, 0.5f), new Vector2(TRACK_WIDTH, TRACK_HEIGHT), new Vector2(-44f - TRACK_WIDTH * 0.5f, 4f));
        // The track image catches the presses, so the whole pill works and not just the knob.
        var track = Ui.Image(toggle, SpriteFactory.RoundedRectangle(50), Ui.Disabled, raycast: true);
        var button = toggle.AddComponent<Button>();
        button.TargetGraphic = track;
        button.PressedColor = new Color(0.9f, 0.9f, 0.9f);
        button.OnClick.AddListener(onPressed);
        var t = toggle.Transform;
        // Each caption sits on the side the knob leaves free: ON at -44 while the knob rests at
        // 48, OFF the other way round.
        Ui.Label("On Label", t, new Vector2(0.5f, 0.5f), new Vector2(90f, 60f), new Vector2(-44f, 2f), "ON", 36f, Color.White, outline: true);
        Ui.Label("Off Label", t, new Vector2(0.5f, 0.5f), new Vector2(90f, 60f), new Vector2(44f, 2f), "OFF", 36f, Color.White, outline: true);
        // Starts at the off end, matching the controller's default state. It comes after the
        // captions so that it passes over them.
        var knob = Ui.Node("Knob", t, new Vector2(0.5f, 0.5f), new Vector2(KNOB, KNOB), new Vector2(-KNOB_X, 0f));
        Ui.Image(Ui.Stretched("Shadow", knob.Transform, -6f, -12f, -6f, 0f), SpriteFactory.SoftShadow(40, 12, 0.35f), Color.White);
        Ui.Image(Ui.Stretched("Face", knob.Transform), SpriteFactory.Circle(128), Color.White, type: ImageType.Simple);

        var controller = new AnimatorController("Toggle");
        // The two resting states loop to hold their pose; the two slides below play once.
        controller.AddState(PopUpSettings.ANIM_OFF, Rest(PopUpSettings.ANIM_OFF, on: false), 1f, loop: true);
        controller.AddState(PopUpSettings.ANIM_ON, Rest(PopUpSettings.ANIM_ON, on: true), 1f, loop: true);
        controller.AddState(PopUpSettings.ANIM_SLIDEON, Slide(PopUpSettings.ANIM_SLIDEON, on: true), 1f, loop: false);
        controller.AddState(PopUpSettings.ANIM_SLIDEOFF, Slide(PopUpSettings.ANIM_SLIDEOFF, on: false), 1f, loop: false);
        controller.DefaultState = PopUpSettings.ANIM_OFF;
        toggle.AddComponent<Animator>().Controller = controller;
        // The names go in as on, off, slide on, slide off, which isn't the order in which the
        // states were added.
        return Ui.UIAnimator(toggle, PopUpSettings.ANIM_ON, PopUpSettings.ANIM_OFF, PopUpSettings.ANIM_SLIDEON, PopUpSettings.ANIM_SLIDEOFF);
    }

    /// <summary>
    /// A still pose for one end. It sets the same seven properties that Slide animates, so entering
    /// it leaves nothing behind from another state; a property added to one belongs in the other.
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
        // Switching on runs from -48 to 48, switching off from 48 to -48. The knob passes its goal
        // by 6, to 54, where its edge at 54 + 43 = 97 is still inside the track's half width of
        // 100.
        float from = on ? -KNOB_X : KNOB_X;
        float to = -from;
        float overshoot = to + MathF.Sign(to) * 6f;
        var start = on ? Ui.Disabled : Ui.Positive;
        var end = on ? Ui.Positive : Ui.Disabled;
        // The knob overshoots at 70% of the time and settles at the end; it is widest, 1.18, at
        // 35% and back to 1 by 80%, when colour and captions also finish. The end values equal
        // those of Rest for the same side, so going over to the resting state shows no jump.
        var clip = new AnimationClip(name)
            .SetCurve("Knob", AnimatedProperty.LocalPositionX, new AnimationCurve(new Keyframe(0f, from), new Keyframe(SLIDE * 0.7f, overshoot), new Keyframe(SLIDE, to)))
            .SetCurve("Knob", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(SLIDE * 0.35f, 1.18f), new Keyframe(SLIDE * 0.8f, 1f), new Keyframe(SLIDE, 1f)))
            .SetCurve("", AnimatedProperty.GraphicColorR, AnimationCurve.Linear(0f, start.R, SLIDE * 0.8f, end.R))
            .SetCurve("", AnimatedProperty.GraphicColorG, AnimationCurve.Linear(0f, start.G, SLIDE * 0.8f, end.G))
            .SetCurve("", AnimatedProperty.GraphicColorB, AnimationCurve.Linear(0f, start.B, SLIDE * 0.8f, end.B))
            .SetCurve("On Label", AnimatedProperty.GraphicColorA, AnimationCurve.Linear(0f, on ? 0f : 1f, SLIDE * 0.8f, on ? 1f : 0f))
            .SetCurve("Off Label", AnimatedProperty.GraphicColorA, AnimationCurve.Linear(0f, on ? 1f : 0f, SLIDE * 0.8f, on ? 0f : 1f));
        // Set outright because several of the curves stop at 80%; the clip has to last until the
        // knob has settled.
        clip.Length = SLIDE;
        return clip;
    }
}
