/*
 * Registers three pop-ups and holds the construction steps that pop-up templates share. Each
 * builder calls Shell for a dimmed root and its card, fills the card, adds the pop-up's component
 * to the root and hands it the labels it will change. Animate comes last and gives the root its
 * intro and outro. PopUpSettingsTemplate uses Shell and Animate in the same way.
 */
using Platform.UI;
using TBCore.UI;
using TBGameplay;

/// <summary>The pop-ups: information, waiting for a connection, and the coins earned while away.</summary>
public static class PopUpTemplates
{
    public const string INFO = "Prefabs/Popups/PopUpInfo";
    public const string FORCE_CONNECTION = "Prefabs/Popups/PopUpForceConnection";

    /// <summary>
    /// Passes the builders as delegates, so no pop-up is constructed by this method itself.
    /// </summary>
    public static void RegisterAll()
    {
        Resources.RegisterTemplate(INFO, BuildInfo);
        Resources.RegisterTemplate(FORCE_CONNECTION, BuildForceConnection);
        Resources.RegisterTemplate(OfflineEarningsPopUp.PREFAB_NAME, BuildOfflineEarnings);
    }

    /// <summary>A dimmed page with a card that pops in ("Intro") and out ("Outro").</summary>
    internal static (SceneObject Root, SceneObject Card) Shell(string name, Vector2 size)
    {
        var root = SceneObject.CreateUI(name);
        root.RectTransform.Stretch();
        // The dim layer is created before the card, because later siblings are drawn on top.
        Ui.DimLayer(root.Transform);
        // The name "Card" is the path that the clips in Animate look for. The anchor at 0.55 sets
        // the card a little above the middle of the page.
        var card = Ui.Node("Card", root.Transform, new Vector2(0.5f, 0.55f), size, Vector2.Zero);
        // Lets the card and everything on it fade as one.
        card.AddComponent<CanvasGroup>();
        Ui.ShadowedCard(card, Ui.Panel, radius: 40, edge: 14, shadowDrop: 26f);
        return (root, card);
    }

    /// <summary>Pop-ups animate their card; the pop-up's own animator drives it by path.</summary>
    internal static void Animate(SceneObject root)
    {
        // These state names must agree with the PopUpBase constants on the next line, through
        // which the states are later addressed.
        Ui.Animator(root, ("Intro", Ui.PopIn("Intro", "Card"), false), ("Outro", Ui.PopOut("Outro", "Card"), false));
        Ui.UIAnimator(root, PopUpBase.ANIM_INTRO, PopUpBase.ANIM_OUTRO);
        root.AddComponent<PlayOnEnable>();
    }

    /// <summary>
    /// Builds the button without a handler and returns it, so the caller must add its own listener
    /// to OnClick. The caption also names the node. Its text box is 40 by 30 smaller than the
    /// button: 420 by 130 leaves 380 by 100.
    /// </summary>
    internal static Button CardButton(SceneObject card, string caption, Color colour, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Ui.Node(caption, card.Transform, anchor, size, position);
        var button = Ui.Button(obj, colour, null, radius: 40, edge: 12);
        Ui.Label("Caption", obj.Transform, new Vector2(0.5f, 0.5f), size - new Vector2(40f, 30f), new Vector2(0f, 5f), caption, 60f, Color.White, outline: true);
        return button;
    }

    private static SceneObject BuildInfo()
    {
        var (root, card) = Shell("PopUpInfo", new Vector2(800f, 560f));
        Ui.Label("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(720f, 110f), new Vector2(0f, -80f), "OOPS", 80f, Ui.Ink);
        var body = Ui.Label("Body", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(700f, 220f), new Vector2(0f, 10f), "Something went wrong. Please try again.", 46f, Ui.Ink);
        body.Wrap = true;
        var popUp = root.AddComponent<PopUpInfo>();
        // The body is handed over so that the component can replace this default message.
        popUp.m_bodyText = body;
        CardButton(card, "OK", Ui.Positive, new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(420f, 130f)).OnClick.AddListener(popUp.OnClosedPopUpPressed);
        Animate(root);
        return root;
    }

    private static SceneObject BuildForceConnection()
    {
        var (root, card) = Shell("PopUpForceConnection", new Vector2(800f, 520f));
        Ui.Label("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(720f, 110f), new Vector2(0f, -80f), "NO CONNECTION", 72f, Ui.Ink);
        var body = Ui.Label("Body", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(700f, 200f), new Vector2(0f, -40f), "Waiting for the internet to come back…", 46f, Ui.Ink);
        body.Wrap = true;
        // The card has no button, so it gives the player nothing to press; the component gets no
        // references either.
        root.AddComponent<PopUpForceConnection>();
        Animate(root);
        return root;
    }

    private static SceneObject BuildOfflineEarnings()
    {
        var (root, card) = Shell("OfflineEarningsPopUp", new Vector2(820f, 760f));
        var c = card.Transform;
        Ui.Label("Title", c, new Vector2(0.5f, 1f), new Vector2(760f, 110f), new Vector2(0f, -80f), "WELCOME BACK!", 78f, Ui.Ink);
        var away = Ui.Label("Away", c, new Vector2(0.5f, 1f), new Vector2(740f, 120f), new Vector2(0f, -190f), "", 40f, Ui.Muted);
        away.Wrap = true;
        // Measured from the card's centre, the coin covers -245 to -95 and the amount -70 to 390,
        // inside the card's half width of 410.
        Ui.Icon("Coin", c, IconShape.Coin, new Vector2(0.5f, 0.5f), 150f, new Vector2(-170f, 10f), Color.White);
        var amount = Ui.Label("Amount", c, new Vector2(0.5f, 0.5f), new Vector2(460f, 150f), new Vector2(160f, 14f), "$0", 110f, Ui.Gold, UIAnchor.MiddleLeft, outline: true);
        var popUp = root.AddComponent<OfflineEarningsPopUp>();
        // The amount and the time away hold only placeholders until the component writes to these
        // labels.
        popUp.m_amountUI = amount;
        popUp.m_awayUI = away;
        popUp.m_symbol = "";
        CardButton(card, "COLLECT", Ui.Positive, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(520f, 150f)).OnClick.AddListener(popUp.OnCollectPressed);
        Animate(root);
        return root;
    }
}
