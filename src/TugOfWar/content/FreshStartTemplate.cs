/*
 * Builds the fresh-start card in code and registers the builder as a template under the pop-up's
 * resource name. Build starts from the shared pop-up shell, adds the FreshStartPopUp component
 * early so that buttons can be wired to its handlers, then lays out the card from top to bottom.
 * Captions, button parts and colours that vary at run time are stored in the component's fields.
 */
using Platform.UI;
using TBCore.UI;

/// <summary>
/// The fresh-start card: a gold title ribbon and a cross, what has been beaten, the bonus on offer in big gold
/// figures, what is given up and what is kept, a line saying why the button cannot be pressed when it cannot,
/// and START FRESH over NOT NOW.
/// </summary>
public static class FreshStartTemplate
{
    /// <summary>
    /// Taken from the pop-up's own constant, so the registered key and the pop-up's resource name
    /// cannot drift apart.
    /// </summary>
    public const string PATH = FreshStartPopUp.RESOURCE_NAME;

    private static readonly Color s_lostColour = Color.FromHex("#FFF1EE");

    /// <summary>The strength colour darkened until it reads at 4.5:1 on the card.</summary>
    private static readonly Color s_warning = Color.FromHex("#B8321F");

    /// <summary>
    /// Passes Build itself rather than its result, so registering creates no scene objects. It has
    /// to run before anything asks for the template by PATH.
    /// </summary>
    public static void Register() => Resources.RegisterTemplate(PATH, Build);

    public static SceneObject Build()
    {
        // Every caption has room to grow by half again: the player's text size may be 150%.
        var size = new Vector2(880f, 1540f);
        var (root, card) = PopUpTemplates.Shell("FreshStartPopUp", size);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        var popUp = root.AddComponent<FreshStartPopUp>();
        var c = card.Transform;

        var ribbon = Ui.Node("Title", c, new Vector2(0.5f, 1f), new Vector2(680f, 150f), Vector2.Zero);
        Ui.Card(ribbon, Ui.Gold, radius: 48, edge: 14);
        Ui.Icon("Icon", ribbon.Transform, IconShape.FreshStart, new Vector2(0f, 0.5f), 80f, new Vector2(72f, 7f), Color.White);
        Ui.Label("Caption", ribbon.Transform, new Vector2(0.5f, 0.5f), new Vector2(520f, 120f), new Vector2(40f, 7f), "FRESH START", 60f, Color.White, outline: true);

        // The cross and NOT NOW share one handler, so both ways of declining behave alike.
        var close = Ui.Node("Close", c, new Vector2(1f, 1f), new Vector2(116f, 116f), new Vector2(-34f, -34f));
        Ui.Button(close, Ui.Strength, popUp.OnNotNowPressed, radius: 56, edge: 10);
        Ui.Icon("Cross", close.Transform, IconShape.Cross, new Vector2(0.5f, 0.5f), 58f, new Vector2(0f, 5f), Color.White);

        // Offsets from a top anchor are negative, going down the card; those from a bottom anchor
        // are positive, going up. Making one block taller means moving its neighbours by hand, as
        // nothing here flows.
        popUp.m_headline = Wrapped(Ui.Label("Headline", c, new Vector2(0.5f, 1f), new Vector2(800f, 110f), new Vector2(0f, -150f), "", 44f, Ui.Ink));
        Wrapped(Ui.Label("Offer", c, new Vector2(0.5f, 1f), new Vector2(800f, 80f), new Vector2(0f, -240f), "Start again from the first opponent with", 34f, Ui.Muted));
        popUp.m_bonus = Ui.Label("Bonus", c, new Vector2(0.5f, 1f), new Vector2(660f, 230f), new Vector2(0f, -385f), "×1", 150f, Ui.Gold, outline: true);
        Wrapped(Ui.Label("Bonus Means", c, new Vector2(0.5f, 1f), new Vector2(780f, 140f), new Vector2(0f, -560f), "strength on every pull and coins from every reward, for good", 36f, Ui.Ink));
        popUp.m_bonusNow = Ui.Label("Bonus Now", c, new Vector2(0.5f, 1f), new Vector2(780f, 70f), new Vector2(0f, -665f), "", 32f, Ui.Muted);

        var lost = Ui.Node("Given Up", c, new Vector2(0.5f, 1f), new Vector2(800f, 340f), new Vector2(0f, -860f));
        Ui.Card(lost, s_lostColour, radius: 32, edge: 6);
        var l = lost.Transform;
        Ui.Label("Caption", l, new Vector2(0.5f, 1f), new Vector2(740f, 70f), new Vector2(0f, -48f), "YOU GIVE UP", 36f, Ui.Strength, outline: true);
        popUp.m_lost = Wrapped(Ui.Label("List", l, new Vector2(0.5f, 0.5f), new Vector2(740f, 240f), new Vector2(0f, -34f), "", 32f, Ui.Ink));
        popUp.m_kept = Wrapped(Ui.Label("Kept", c, new Vector2(0.5f, 1f), new Vector2(800f, 110f), new Vector2(0f, -1085f), "", 32f, Ui.Muted));
        popUp.m_status = Wrapped(Ui.Label("Status", c, new Vector2(0.5f, 0f), new Vector2(800f, 100f), new Vector2(0f, 345f), "", 34f, s_warning));

        var start = PopUpTemplates.CardButton(card, "START FRESH", Ui.Positive, new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(660f, 140f));
        start.OnClick.AddListener(popUp.OnStartPressed);
        // The pop-up receives the button, its face, its caption and three colours, so the button's
        // look can change without rebuilding the card. The cast throws if the target graphic is
        // some other type than UIImage.
        popUp.m_startButton = start;
        popUp.m_startFace = (UIImage)start.TargetGraphic!;
        popUp.m_startColour = Ui.Positive;
        popUp.m_confirmColour = Ui.Strength;
        popUp.m_disabledColour = Ui.Disabled;
        // Relies on CardButton naming its label child "Caption"; under another name the lookup
        // fails while the card is being built.
        popUp.m_startCaption = start.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<UIText>();
        var notNow = PopUpTemplates.CardButton(card, "NOT NOW", Ui.Offline, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(660f, 130f));
        notNow.OnClick.AddListener(popUp.OnNotNowPressed);

        PopUpTemplates.Animate(root);
        return root;
    }

    /// <summary>
    /// Returns the same text it was given, so a label can be created, set to wrap and assigned in
    /// one expression.
    /// </summary>
    private static UIText Wrapped(UIText text)
    {
        text.Wrap = true;
        return text;
    }
}
