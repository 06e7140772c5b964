/*
 * Builds the gameplay screen's UI tree in code. Build makes a root that fills its parent, and each
 * helper hangs one group of controls under it, adds the component that runs the group and fills in
 * that component's fields. What GameScreen itself needs is either returned by a helper or written
 * straight into the screen that was passed in. Later siblings draw over earlier ones, so the order
 * of the calls is also the drawing order. Animation clips find their targets by object name, so
 * renaming a node means changing the clip paths that name it.
 */
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;
using TBCore.UI;
using TBGameplay;
using TBUserInterface;

/// <summary>
/// The gameplay screen: coins, the settings button and the level bar at the top, the level-complete and versus panels over the
/// arena, the stamina and opponent gauges and the three upgrade buttons at the bottom.
/// </summary>
public static class GameScreenTemplate
{
    /// <summary>
    /// The key GameContent registers Build under, and the one to load the template by.
    /// </summary>
    public const string PATH = "Prefabs/Screens/GameScreen";

    // The price sits right of the pill's centre, beside its coin.
    private const float PRICE_X = 26f;

    /// <summary>
    /// The calls run from the background up: the level-complete and versus panels come after the
    /// bars, gauges and buttons, and so cover them when shown.
    /// </summary>
    public static SceneObject Build()
    {
        var root = SceneObject.CreateUI("GameScreen");
        root.RectTransform.Stretch();
        var screen = root.AddComponent<GameScreen>();
        screen.m_screenID = UI.ScreenID.GAMEPLAY_SCREEN;
        var t = root.Transform;

        BuildCoins(t);
        BuildSettingsButton(t);
        BuildTwoPlayerButton(t);
        var opponents = OpponentData.Load().Opponents;
        // The names keep the order of the opponent data, so a name's index is that opponent's
        // index. The level bar and the screen both work from this list.
        var names = new List<string>(opponents.Count);
        for (int i = 0; i < opponents.Count; i++)
        {
            names.Add(opponents[i].Name);
        }

        BuildLevelBar(t, names);
        // Of the two gauges the screen is given the player's alone, its group and its animator;
        // the opponent's is left to its own StanimaBar.
        var staminaGroup = BuildGauges(t, out var staminaAnimator);
        screen.m_stanimaBarFull = staminaGroup;
        screen.m_stanimaBarAnimator = staminaAnimator;
        BuildUpgradeButtons(t);
        BuildPullHint(t);
        BuildLevelComplete(t, screen);
        BuildVersus(t, screen);
        screen.images = Portraits.All();
        // The screen keeps this very list, while the level bar made a copy of its own.
        screen.m_opponentNames = names;

        // An empty point at the middle of the screen with nothing to draw; the screen gets its
        // transform as a position to refer to.
        var marker = Ui.Node("Marker", t, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), Vector2.Zero);
        screen.m_marker = marker.RectTransform;
        return root;
    }

    private static void BuildCoins(Transform parent)
    {
        // Anchor and pivot are both the top left corner, so the offset is the gap to the screen's
        // edges: 34 in and 44 down. The card ends at x 424.
        var coins = Ui.Node("Coins", parent, new Vector2(0f, 1f), new Vector2(390f, 112f), new Vector2(34f, -44f), new Vector2(0f, 1f));
        Ui.Card(coins, Ui.Panel, radius: 56, edge: 8);
        Ui.Icon("Coin Icon", coins.Transform, IconShape.Coin, new Vector2(0f, 0.5f), 92f, new Vector2(62f, 2f), Color.White);
        // The "0" stands until CoinWidget, which holds this label, writes the real amount.
        var caption = Ui.Label("Amount", coins.Transform, new Vector2(0f, 0.5f), new Vector2(260f, 80f), new Vector2(240f, 0f), "0", 60f, Ui.Ink, UIAnchor.MiddleLeft);
        var widget = coins.AddComponent<CoinWidget>();
        widget.m_currentMoney = caption;

        // The lasting bonus of fresh starts, a gold sticker on the coins' card once there is one.
        var bonus = Ui.Node("Bonus", coins.Transform, new Vector2(1f, 0f), new Vector2(132f, 62f), new Vector2(-20f, -4f));
        Ui.Card(bonus, Ui.Gold, radius: 31, edge: 6);
        var bonusCaption = Ui.Label("Caption", bonus.Transform, new Vector2(0.5f, 0.5f), new Vector2(120f, 52f), new Vector2(0f, 3f), "", 40f, Color.White, outline: true);
        // The component sits on the coins' card and not on the sticker it controls, so it can go
        // on working while the sticker is switched off.
        var badge = coins.AddComponent<FreshStartBadge>();
        badge.m_badge = bonus;
        badge.m_caption = bonusCaption;
    }

    private static void BuildSettingsButton(Transform parent)
    {
        var obj = Ui.Node("Settings Button", parent, new Vector2(1f, 1f), new Vector2(120f, 120f), new Vector2(-34f, -40f), new Vector2(1f, 1f));
        // The component is added before the button because the button is given its OnPress method.
        var settings = obj.AddComponent<SettingsButton>();
        Ui.Button(obj, Ui.Panel, settings.OnPress, radius: 56, edge: 10);
        Ui.Icon("Gear", obj.Transform, IconShape.Gear, new Vector2(0.5f, 0.5f), 80f, new Vector2(0f, 5f), Ui.Ink);
    }

    // Between the coins and the gear: a pill with two figures, for a match of two at one keyboard.
    private static void BuildTwoPlayerButton(Transform parent)
    {
        // Placed from the right edge: the gear button covers 34 to 154, this one starts at 174 and
        // reaches 504. On a 1080-wide layout its left side is at 576, well clear of the coins'
        // card, which ends at 424.
        var obj = Ui.Node("Two Players Button", parent, new Vector2(1f, 1f), new Vector2(330f, 112f), new Vector2(-174f, -44f), new Vector2(1f, 1f));
        var starter = obj.AddComponent<TwoPlayerButton>();
        Ui.Button(obj, Ui.Panel, starter.OnPress, radius: 56, edge: 10);
        Ui.Icon("Players", obj.Transform, IconShape.TwoPlayers, new Vector2(0f, 0.5f), 84f, new Vector2(64f, 5f), Ui.Player1);
        Ui.Label("Caption", obj.Transform, new Vector2(0f, 0.5f), new Vector2(210f, 76f), new Vector2(210f, 5f), "2 players", 48f, Ui.Ink, UIAnchor.MiddleLeft);
    }

    private static void BuildLevelBar(Transform parent, List<string> opponentNames)
    {
        var bar = Ui.Node("Level Bar", parent, new Vector2(0.5f, 1f), new Vector2(840f, 130f), new Vector2(0f, -190f), new Vector2(0.5f, 1f));
        var b = bar.Transform;
        // The bar is 840 wide and the track runs from 120 to 820 in it, 8 under the level badge,
        // which ends at 128 and is drawn later. The badge so hides the track's rounded start.
        var track = Ui.Node("Track", b, new Vector2(0.5f, 0.5f), new Vector2(700f, 52f), new Vector2(50f, 0f));
        Ui.Image(track, SpriteFactory.RoundedRectangle(26), new Color(0.17f, 0.23f, 0.33f, 0.55f));
        // The 6 left free on each side makes the fill's corner radius 20, the track's 26 less 6,
        // so the two curves run parallel.
        var colour = Ui.Stretched("Fill Colour", track.Transform, 6f, 6f, 6f, 6f);
        var colourFill = Ui.Image(colour, SpriteFactory.RoundedRectangle(20), Ui.Strength, type: ImageType.Filled);
        colourFill.FillMethod = FillMethod.Horizontal;
        colourFill.FillSliced = true;
        colourFill.FillAmount = 0f;
        // Lies exactly on the coloured fill and is drawn after it, so where both are filled the
        // white is what shows. Both start empty and LevelBar moves them separately.
        var white = Ui.Stretched("Fill White", track.Transform, 6f, 6f, 6f, 6f);
        var whiteFill = Ui.Image(white, SpriteFactory.RoundedRectangle(20), Color.White, type: ImageType.Filled);
        whiteFill.FillMethod = FillMethod.Horizontal;
        whiteFill.FillSliced = true;
        whiteFill.FillAmount = 0f;

        // The player's level wears the player's blue; the opponent's, under the bar, comes with its name.
        var badge = Ui.Node("Player Level", b, new Vector2(0f, 0.5f), new Vector2(128f, 128f), new Vector2(64f, 0f));
        Ui.Image(badge, SpriteFactory.Circle(128), Ui.Player, type: ImageType.Simple);
        Ui.Image(Ui.Stretched("Ring", badge.Transform), SpriteFactory.Ring(128, 10), Color.White, type: ImageType.Simple);
        var playerLevel = Ui.Label("Number", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(110f, 90f), new Vector2(0f, 4f), "1", 64f, Color.White, outline: true);

        // One row under the bar: the opponent's name, then its level in gold.
        var opponentName = Ui.Label("Opponent Name", b, new Vector2(0.5f, 0f), new Vector2(360f, 60f), new Vector2(-140f, -20f), "", 44f, Color.White, UIAnchor.MiddleRight, outline: true);
        var opponentLevel = Ui.Label("Opponent Level", b, new Vector2(0.5f, 0f), new Vector2(200f, 60f), new Vector2(160f, -20f), "", 38f, Ui.Gold, UIAnchor.MiddleLeft, outline: true);

        var levelUp = Ui.Node("Level Up", b, new Vector2(0.5f, 0f), new Vector2(420f, 90f), new Vector2(50f, -90f));
        // The clip below fades the whole sticker through this group, card and caption together.
        levelUp.AddComponent<CanvasGroup>();
        Ui.Card(levelUp, Ui.Positive, radius: 45, edge: 8);
        Ui.Label("Caption", levelUp.Transform, new Vector2(0.5f, 0.5f), new Vector2(380f, 70f), new Vector2(0f, 4f), "LEVEL UP!", 52f, Color.White, outline: true);
        // An empty path means the animated object itself. The sticker grows from 0.4 to 1.15 at
        // 0.25 seconds and settles at 1 by 0.4; it is opaque from 0.15 to 1.6 seconds and gone at
        // 2.1. The clip plays once and ends at alpha 0, so the sticker can't be seen afterwards
        // even if it is still switched on.
        var levelUpClip = new AnimationClip("LevelUp")
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(0.25f, 1.15f), new Keyframe(0.4f, 1f)))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(0.25f, 1.15f), new Keyframe(0.4f, 1f)))
            .SetCurve("", AnimatedProperty.CanvasGroupAlpha, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(1.6f, 1f), new Keyframe(2.1f, 0f)));
        var levelUpAnimator = Ui.Animator(levelUp, ("LevelUp", levelUpClip, false));
        // Starts switched off; LevelBar holds both the object and its animator to show it.
        levelUp.SetActive(false);

        var levelBar = bar.AddComponent<LevelBar>();
        levelBar.m_fillBarWhite = whiteFill;
        levelBar.m_fillBarColour = colourFill;
        levelBar.m_playerLevel = playerLevel;
        levelBar.m_opponentLevel = opponentLevel;
        levelBar.m_levelUp = levelUp;
        levelBar.m_levelUpAnimation = levelUpAnimator;
        // The number of names is the length of one round of opponents, so a new opponent in the
        // data lengthens the round without a change here.
        levelBar.m_opponentsPerLoop = opponentNames.Count;
        levelBar.m_opponentName = opponentName;
        // A copy, so that a change the bar makes to its list doesn't reach the one the screen
        // holds.
        levelBar.m_opponentNames = new List<string>(opponentNames);
    }

    private static CanvasGroup BuildGauges(Transform parent, out Animator staminaAnimator)
    {
        // The gauges are anchored at a quarter and three quarters of the width: on a 1080-wide
        // layout their centres are at 270 and 810, and each is 290 across. Being anchored by
        // share, they keep their halves of the screen at other widths.
        var staminaGroup = Ui.Node("Stamina Gauge", parent, new Vector2(0.25f, 0f), new Vector2(290f, 290f), new Vector2(0f, 540f));
        // The player's gauge alone gets a group, which lets the screen fade it as a whole.
        var group = staminaGroup.AddComponent<CanvasGroup>();
        staminaAnimator = BuildGauge(staminaGroup, "STAMINA", Ui.Stamina, playerBar: true);
        var opponentGauge = Ui.Node("Opponent Gauge", parent, new Vector2(0.75f, 0f), new Vector2(290f, 290f), new Vector2(0f, 540f));
        // The returned animator isn't needed here: the gauge's own StanimaBar already holds it.
        BuildGauge(opponentGauge, "OPPONENT", Ui.Strength, playerBar: false);
        return group;
    }

    /// <summary>A dial gauge with its title, its warning and its needle; one that does not follow the events is moved by its owner.</summary>
    internal static Animator BuildGauge(SceneObject gauge, string title, Color rim, bool playerBar, bool followsEvents = true)
    {
        var g = gauge.Transform;
        Ui.Image(Ui.Stretched("Shadow", g, -8f, -18f, -8f, 2f), SpriteFactory.SoftShadow(64, 24, 0.3f), Color.White);
        // "Face" is also the path the clips below tint, and StanimaBar gets this same image as its
        // bar.
        var face = Ui.Image(Ui.Stretched("Face", g), SpriteFactory.Circle(256), Color.White, type: ImageType.Simple);
        var fill = Ui.Image(Ui.Stretched("Zone", g, 18f, 18f, 18f, 18f), SpriteFactory.Ring(256, 26), rim, type: ImageType.Filled);
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 0;
        // The coloured zone covers 235 of the ring's 360 degrees, about 0.65 of it, and leaves the
        // rest open.
        fill.FillAmount = 235f / 360f;
        var rimRing = Ui.Image(Ui.Stretched("Rim", g), SpriteFactory.Ring(256, 10), Ui.Ink, type: ImageType.Simple);
        Ui.Label("Empty", g, new Vector2(0.7f, 0.24f), new Vector2(50f, 44f), Vector2.Zero, "E", 34f, Ui.Ink);
        Ui.Label("Full", g, new Vector2(0.3f, 0.24f), new Vector2(50f, 44f), Vector2.Zero, "F", 34f, Ui.Ink);
        Ui.Label("Title", g, new Vector2(0.5f, 1f), new Vector2(330f, 56f), new Vector2(0f, 30f), title, 40f, Color.White, outline: true);
        // The pivot is what the needle turns about. At 0.12 of its 112 length it lies about 13
        // above the lower end, so a short tail sticks out behind it.
        var hand = Ui.Node("Needle", g, new Vector2(0.5f, 0.5f), new Vector2(20f, 112f), Vector2.Zero, new Vector2(0.5f, 0.12f));
        Ui.Image(hand, SpriteFactory.RoundedRectangle(11), Ui.Ink);
        // Unturned, the needle points straight up; 115 degrees lays it over to the left, on the
        // side of the F.
        hand.Transform.LocalRotation = MathUtil.Euler(0f, 0f, 115f);
        // Added after the needle to draw over it: with a radius of 25 it hides the pivot and the
        // 13 of tail behind it.
        var cap = Ui.Node("Cap", g, new Vector2(0.5f, 0.5f), new Vector2(50f, 50f), Vector2.Zero);
        Ui.Image(cap, SpriteFactory.Circle(64), Ui.Ink, type: ImageType.Simple);

        // Above the pivot, over the needle: the gauge refills while the player is tired, so the needle sweeps
        // through the word, which a rim of the face's white keeps readable. Ink reads on the white face and on
        // the salmon it flashes to alike, so the warning stays opaque and beats in size instead of fading.
        var warning = Ui.Label("Warning", g, new Vector2(0.5f, 0.7f), new Vector2(260f, 60f), Vector2.Zero, playerBar ? "TIRED!" : "ALMOST!", 44f, Ui.Ink);
        warning.OutlineColor = Color.White;
        warning.OutlineWidth = 5f;
        // Hidden from the start, with the same alpha the Default state holds, so the word doesn't
        // flash up before the animator first runs.
        warning.Color = warning.Color.WithAlpha(0f);

        // Red is left at 1 while green falls to 0.55 and blue to 0.5, which turns the white face
        // salmon at 0.3 seconds. Each curve ends on the value it began with, so the looping
        // player's version repeats without a jump.
        var replenish = new AnimationClip("Replenish")
            .SetCurve("Face", AnimatedProperty.GraphicColorG, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 0.55f), new Keyframe(0.6f, 1f)))
            .SetCurve("Face", AnimatedProperty.GraphicColorB, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 0.5f), new Keyframe(0.6f, 1f)))
            .SetCurve("Warning", AnimatedProperty.GraphicColorA, AnimationCurve.Constant(0f, 0.6f, 1f))
            .SetCurve("Warning", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.15f), new Keyframe(0.6f, 1f)))
            .SetCurve("Warning", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.3f, 1.15f), new Keyframe(0.6f, 1f)));
        replenish.Length = 0.6f;
        // Sets each of the five properties that Replenish moves back to rest. One left out here
        // would keep whatever value it had when the warning was broken off; a property added to
        // Replenish needs its rest value here too.
        var normal = Ui.Hold("Default", ("Face", AnimatedProperty.GraphicColorG, 1f), ("Face", AnimatedProperty.GraphicColorB, 1f), ("Warning", AnimatedProperty.GraphicColorA, 0f),
            ("Warning", AnimatedProperty.LocalScaleX, 1f), ("Warning", AnimatedProperty.LocalScaleY, 1f));
        var controller = new AnimatorController(gauge.Name);
        controller.AddState("Default", normal, 1f, loop: true);
        // The opponent's warning flashes once and settles; the player's lasts while tired.
        controller.AddState("Replenish", replenish, 1f, loop: playerBar, nextState: playerBar ? null : "Default");
        controller.DefaultState = "Default";
        var animator = gauge.AddComponent<Animator>();
        animator.Controller = controller;
        gauge.AddComponent<StillWhenMotionReduced>();

        var bar = gauge.AddComponent<StanimaBar>();
        // Tells the bar whose gauge it is. Both gauges of this screen also keep followsEvents at
        // its default of true.
        bar.m_playerBar = playerBar;
        bar.m_followsEvents = followsEvents;
        bar.m_stanimaBar = animator;
        bar.m_bar = face;
        bar.hand = hand;
        _ = rimRing;
        return animator;
    }

    private static void BuildUpgradeButtons(Transform parent)
    {
        // Three buttons 330 wide at steps of 348 leave gaps of 18 and reach 513 to either side of
        // the middle, inside the row's half width of 520.
        var row = Ui.Node("Upgrades", parent, new Vector2(0.5f, 0f), new Vector2(1040f, 270f), new Vector2(0f, 170f));
        BuildUpgradeButton(row.Transform, ProjectUpgrades.STAMINA, IconShape.LightningBolt, Ui.Stamina, -348f);
        BuildUpgradeButton(row.Transform, ProjectUpgrades.STRENGTH, IconShape.Fist, Ui.Strength, 0f);
        BuildUpgradeButton(row.Transform, ProjectUpgrades.OFFLINE_EARNINGS, IconShape.Clock, Ui.Offline, 348f);
    }

    private static void BuildUpgradeButton(Transform parent, string upgrade, IconShape icon, Color colour, float x)
    {
        var obj = Ui.Node("Upgrade " + upgrade, parent, new Vector2(0.5f, 0.5f), new Vector2(330f, 262f), new Vector2(x, 0f));
        var o = obj.Transform;
        // No handler yet: the UpgradeButton that answers the press needs this button and the
        // labels, so it is added further down and subscribes itself there.
        var button = Ui.Button(obj, Ui.Panel, null, radius: 30, edge: 14, shadow: true);
        // "Badge", "Price", and the "Coin" and "Cost" inside the price are the paths PillColour
        // writes, so these names have to match the ones there.
        var badge = Ui.Node("Badge", o, new Vector2(0f, 1f), new Vector2(104f, 104f), new Vector2(66f, -64f));
        var badgeImage = Ui.Image(badge, SpriteFactory.Circle(128), colour, type: ImageType.Simple);
        Ui.Icon("Icon", badge.Transform, icon, new Vector2(0.5f, 0.5f), 70f, Vector2.Zero, Color.White);
        // The empty texts are filled by UpgradeButton, which gets the labels below and knows its
        // upgrade from m_type.
        var name = Ui.Label("Name", o, new Vector2(0f, 1f), new Vector2(190f, 56f), new Vector2(220f, -44f), "", 40f, Ui.Ink, UIAnchor.MiddleLeft);
        var level = Ui.Label("Level", o, new Vector2(0f, 1f), new Vector2(190f, 40f), new Vector2(220f, -92f), "Level 1", 30f, Ui.Muted, UIAnchor.MiddleLeft);
        var value = Ui.Label("Benefit", o, new Vector2(0.5f, 0.5f), new Vector2(300f, 48f), new Vector2(0f, -8f), "", 34f, Ui.Ink);
        var pricePill = Ui.Node("Price", o, new Vector2(0.5f, 0f), new Vector2(290f, 80f), new Vector2(0f, 58f));
        var pill = Ui.Card(pricePill, Ui.Positive, radius: 40, edge: 8);
        Ui.Icon("Coin", pricePill.Transform, IconShape.Coin, new Vector2(0f, 0.5f), 56f, new Vector2(44f, 3f), Color.White);
        // PRICE_X is used here and in PillColour, so the label's resting place and the place the
        // clips hold it at stay the same.
        var cost = Ui.Label("Cost", pricePill.Transform, new Vector2(0.5f, 0.5f), new Vector2(200f, 64f), new Vector2(PRICE_X, 4f), "", 44f, Color.White, outline: true);

        var animator = obj.AddComponent<Animator>();
        var controller = new AnimatorController(obj.Name);
        controller.AddState(UpgradeButton.ANIM_DEFAULT, PillColour(UpgradeButton.ANIM_DEFAULT, Ui.Positive, 1f, priced: true), 1f, loop: true);
        controller.AddState(UpgradeButton.ANIM_DISABLED, PillColour(UpgradeButton.ANIM_DISABLED, Ui.Disabled, 0.55f, priced: true), 1f, loop: true);
        // A press starts from the affordable look and adds a bounce of the whole button, 0.92 to
        // 1.08 and back to 1. The other states don't touch the scale, so ending at exactly 1 is
        // what leaves the button at its right size.
        var press = PillColour(UpgradeButton.ANIM_PRESS, Ui.Positive, 1f, priced: true)
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 0.92f), new Keyframe(0.12f, 1.08f), new Keyframe(0.25f, 1f)))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 0.92f), new Keyframe(0.12f, 1.08f), new Keyframe(0.25f, 1f)));
        // PillColour set the length to 0.1 seconds; without this the clip would end before the
        // bounce does at 0.25.
        press.Length = 0.25f;
        controller.AddState(UpgradeButton.ANIM_PRESS, press, 1f, loop: false);
        // With no price left the pill turns gold, the coin goes and the caption moves to the
        // middle.
        controller.AddState(UpgradeButton.ANIM_MAX, PillColour(UpgradeButton.ANIM_MAX, Ui.Gold, 1f, priced: false), 1f, loop: true);
        controller.DefaultState = UpgradeButton.ANIM_DEFAULT;
        animator.Controller = controller;
        // Names the same four states the controller has just been given; a new state has to be
        // added in both places.
        var uiAnimator = Ui.UIAnimator(obj, UpgradeButton.ANIM_DEFAULT, UpgradeButton.ANIM_DISABLED, UpgradeButton.ANIM_PRESS, UpgradeButton.ANIM_MAX);

        var upgradeButton = obj.AddComponent<UpgradeButton>();
        upgradeButton.m_type = upgrade;
        upgradeButton.m_level = level;
        upgradeButton.m_cost = cost;
        upgradeButton.m_name = name;
        upgradeButton.m_value = value;
        upgradeButton.m_button = button;
        upgradeButton.m_uiAnimator = uiAnimator;
        // Done last, once the component has its labels, button and animator, so a press finds it
        // complete.
        button.OnClick.AddListener(upgradeButton.OnPressed);
        _ = pill;
        _ = badgeImage;
    }

    // The price pill shows whether the coins cover the price; the badge dims with it. At the cap the pill
    // says MAX in the middle, without the coin: there is no price.
    private static AnimationClip PillColour(string name, Color colour, float badgeAlpha, bool priced)
    {
        // Each clip holds constant values, and each writes the same six properties, coin and
        // caption position among them. Whichever state comes next therefore overwrites all that
        // the last one set. Going from MAX back to a priced state, for example, brings the coin's
        // alpha from 0 to 1 and the caption from x 0 to 26.
        var clip = new AnimationClip(name)
            .SetCurve("Price", AnimatedProperty.GraphicColorR, AnimationCurve.Constant(0f, 0.1f, colour.R))
            .SetCurve("Price", AnimatedProperty.GraphicColorG, AnimationCurve.Constant(0f, 0.1f, colour.G))
            .SetCurve("Price", AnimatedProperty.GraphicColorB, AnimationCurve.Constant(0f, 0.1f, colour.B))
            .SetCurve("Badge", AnimatedProperty.GraphicColorA, AnimationCurve.Constant(0f, 0.1f, badgeAlpha))
            .SetCurve("Price/Coin", AnimatedProperty.GraphicColorA, AnimationCurve.Constant(0f, 0.1f, priced ? 1f : 0f))
            .SetCurve("Price/Cost", AnimatedProperty.LocalPositionX, AnimationCurve.Constant(0f, 0.1f, priced ? PRICE_X : 0f));
        clip.Length = 0.1f;
        return clip;
    }

    // Beside the player, clear of the gauges below and the opponent beyond; it breathes until the first pull.
    private static void BuildPullHint(Transform parent)
    {
        var hint = Ui.Node("Pull Hint", parent, new Vector2(0.5f, 0.5f), new Vector2(460f, 100f), new Vector2(250f, -40f));
        Ui.Text(hint, "Tap to pull!", 68f, Color.White, outline: true);
        // Swells to 1.08 at half a second and is back at 1 after a full one, so the loop has no
        // visible seam.
        var pulse = new AnimationClip("Pulse")
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.08f), new Keyframe(1f, 1f)))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.08f), new Keyframe(1f, 1f)));
        pulse.Length = 1f;
        Ui.Animator(hint, ("Pulse", pulse, true));
        hint.AddComponent<StillWhenMotionReduced>();
        // Put on the screen's root and not on the hint, so it can keep running and bring the hint
        // back after switching it off.
        var owner = parent.SceneObject.AddComponent<PullHint>();
        owner.m_hint = hint;
    }

    private static void BuildLevelComplete(Transform parent, GameScreen screen)
    {
        // Anchored at 0.6 of the height, a little above the middle, the same spot and width as the
        // versus panel.
        var panel = Ui.Node("Level Complete", parent, new Vector2(0.5f, 0.6f), new Vector2(780f, 430f), Vector2.Zero);
        var p = panel.Transform;
        panel.AddComponent<CanvasGroup>();
        Ui.ShadowedCard(panel, Ui.Panel, radius: 40, edge: 14, shadowDrop: 24f);
        Ui.Label("Title", p, new Vector2(0.5f, 1f), new Vector2(720f, 110f), new Vector2(0f, -80f), "LEVEL COMPLETE!", 76f, Ui.Positive, outline: true);
        var reward = Ui.Node("Reward", p, new Vector2(0.5f, 0.5f), new Vector2(600f, 150f), new Vector2(0f, -40f));
        Ui.Icon("Coin", reward.Transform, IconShape.Coin, new Vector2(0f, 0.5f), 130f, new Vector2(90f, 0f), Color.White);
        Ui.Label("Plus", reward.Transform, new Vector2(0f, 0.5f), new Vector2(70f, 120f), new Vector2(195f, 4f), "+", 96f, Ui.Gold, outline: true);
        // The one label here that changes, so the screen gets a reference to it; the other texts
        // are fixed.
        screen.m_levelCompleteReward = Ui.Label("Amount", reward.Transform, new Vector2(0f, 0.5f), new Vector2(360f, 170f), new Vector2(410f, 4f), "0", 110f, Ui.Gold, UIAnchor.MiddleLeft, outline: true);
        // The intro plays once and doesn't loop. PlayOnEnable ties it to the panel being switched
        // on, so showing the panel is all the screen has to do.
        Ui.Animator(panel, ("Intro", Ui.PopIn("Intro"), false));
        panel.AddComponent<PlayOnEnable>();
        // The panel waits switched off from the start, and the screen shows it through
        // m_levelComplete.
        panel.SetActive(false);
        screen.m_levelComplete = panel;
    }

    private static void BuildVersus(Transform parent, GameScreen screen)
    {
        var panel = Ui.Node("Versus", parent, new Vector2(0.5f, 0.6f), new Vector2(780f, 660f), Vector2.Zero);
        var p = panel.Transform;
        panel.AddComponent<CanvasGroup>();
        Ui.ShadowedCard(panel, Ui.Panel, radius: 40, edge: 14, shadowDrop: 24f);
        var frame = Ui.Node("Portrait Frame", p, new Vector2(0.5f, 0.5f), new Vector2(320f, 320f), new Vector2(0f, 70f));
        Ui.Image(frame, SpriteFactory.Circle(256), Ui.Strength, type: ImageType.Simple);
        // At 290 inside a frame of 320, the portrait leaves 15 of the frame's colour on each side.
        // The white ring is added after it and so covers that edge.
        var portrait = Ui.Node("Portrait", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(290f, 290f), Vector2.Zero);
        // Built without a sprite: the screen has the portraits in its images and sets the one for
        // the coming opponent.
        screen.m_opponent = Ui.Image(portrait, null, Color.White, type: ImageType.Simple);
        Ui.Image(Ui.Stretched("Ring", frame.Transform), SpriteFactory.Ring(256, 14), Color.White, type: ImageType.Simple);
        Ui.Label("VS", p, new Vector2(0.5f, 1f), new Vector2(300f, 230f), new Vector2(-250f, -60f), "VS", 150f, Ui.Strength, outline: true);
        // The name and the level number are filled in by the screen for each match; the text given
        // here only stands until then.
        screen.m_opponentName = Ui.Label("Opponent Name", p, new Vector2(0.5f, 0f), new Vector2(700f, 96f), new Vector2(0f, 150f), "", 76f, Ui.Ink);
        screen.m_levelNumber = Ui.Label("Level Number", p, new Vector2(0.5f, 0f), new Vector2(700f, 64f), new Vector2(0f, 74f), "Level 1", 48f, Ui.Ink);
        Ui.Animator(panel, ("Intro", Ui.PopIn("Intro"), false));
        panel.AddComponent<PlayOnEnable>();
        // Switched off until the screen shows it, as with the level-complete panel. Should both be
        // on at once, this one is drawn on top because it was built later.
        panel.SetActive(false);
        screen.m_verusesScreen = panel;
    }
}
