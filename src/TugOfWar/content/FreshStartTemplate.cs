using Platform.UI;
using TBCore.UI;

/// <summary>
/// The fresh-start card: a gold title ribbon and a cross, what has been beaten, the bonus on offer in big gold
/// figures, what is given up and what is kept, a line saying why the button cannot be pressed when it cannot,
/// and START FRESH over NOT NOW.
/// </summary>
public static class FreshStartTemplate
{
    public const string PATH = FreshStartPopUp.RESOURCE_NAME;

    private static readonly Color s_lostColour = Color.FromHex("#FFF1EE");

    /// <summary>The strength colour darkened until it reads at 4.5:1 on the card.</summary>
    private static readonly Color s_warning = Color.FromHex("#B8321F");

    public static void Register() => Resources.RegisterTemplate(PATH, Build);

    public static SceneObject Build()
    {
        var (root, card) = PopUpTemplates.Shell("FreshStartPopUp", new Vector2(880f, 1240f));
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(880f, 1240f), Vector2.Zero);
        var popUp = root.AddComponent<FreshStartPopUp>();
        var c = card.Transform;

        var ribbon = Ui.Node("Title", c, new Vector2(0.5f, 1f), new Vector2(600f, 136f), Vector2.Zero);
        Ui.Card(ribbon, Ui.Gold, radius: 44, edge: 14);
        Ui.Icon("Icon", ribbon.Transform, IconShape.FreshStart, new Vector2(0f, 0.5f), 80f, new Vector2(70f, 7f), Color.White);
        Ui.Label("Caption", ribbon.Transform, new Vector2(0.5f, 0.5f), new Vector2(420f, 100f), new Vector2(36f, 7f), "FRESH START", 72f, Color.White, outline: true);

        var close = Ui.Node("Close", c, new Vector2(1f, 1f), new Vector2(116f, 116f), new Vector2(-34f, -34f));
        Ui.Button(close, Ui.Strength, popUp.OnNotNowPressed, radius: 56, edge: 10);
        Ui.Icon("Cross", close.Transform, IconShape.Cross, new Vector2(0.5f, 0.5f), 58f, new Vector2(0f, 5f), Color.White);

        popUp.m_headline = Ui.Label("Headline", c, new Vector2(0.5f, 1f), new Vector2(780f, 80f), new Vector2(0f, -150f), "", 52f, Ui.Ink);
        Ui.Label("Offer", c, new Vector2(0.5f, 1f), new Vector2(780f, 60f), new Vector2(0f, -215f), "Start again from the first opponent with", 38f, Ui.Muted);
        popUp.m_bonus = Ui.Label("Bonus", c, new Vector2(0.5f, 1f), new Vector2(600f, 170f), new Vector2(0f, -320f), "×1", 160f, Ui.Gold, outline: true);
        var what = Ui.Label("Bonus Means", c, new Vector2(0.5f, 1f), new Vector2(760f, 110f), new Vector2(0f, -450f), "strength on every pull and coins from every reward, for good", 40f, Ui.Ink);
        what.Wrap = true;
        popUp.m_bonusNow = Ui.Label("Bonus Now", c, new Vector2(0.5f, 1f), new Vector2(760f, 56f), new Vector2(0f, -530f), "", 36f, Ui.Muted);

        var lost = Ui.Node("Given Up", c, new Vector2(0.5f, 1f), new Vector2(780f, 270f), new Vector2(0f, -710f));
        Ui.Card(lost, s_lostColour, radius: 32, edge: 6);
        var l = lost.Transform;
        Ui.Label("Caption", l, new Vector2(0.5f, 1f), new Vector2(720f, 60f), new Vector2(0f, -42f), "YOU GIVE UP", 40f, Ui.Strength, outline: true);
        popUp.m_lost = Ui.Label("List", l, new Vector2(0.5f, 0.5f), new Vector2(720f, 170f), new Vector2(0f, -28f), "", 36f, Ui.Ink);
        popUp.m_lost.Wrap = true;
        popUp.m_kept = Ui.Label("Kept", c, new Vector2(0.5f, 1f), new Vector2(780f, 60f), new Vector2(0f, -880f), "", 36f, Ui.Muted);
        popUp.m_status = Ui.Label("Status", c, new Vector2(0.5f, 0f), new Vector2(780f, 56f), new Vector2(0f, 300f), "", 38f, s_warning);

        var start = PopUpTemplates.CardButton(card, "START FRESH", Ui.Positive, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(640f, 130f));
        start.OnClick.AddListener(popUp.OnStartPressed);
        popUp.m_startButton = start;
        popUp.m_startFace = (UIImage)start.TargetGraphic!;
        popUp.m_startColour = Ui.Positive;
        popUp.m_confirmColour = Ui.Strength;
        popUp.m_disabledColour = Ui.Disabled;
        popUp.m_startCaption = start.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<UIText>();
        var notNow = PopUpTemplates.CardButton(card, "NOT NOW", Ui.Offline, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(640f, 110f));
        notNow.OnClick.AddListener(popUp.OnNotNowPressed);

        PopUpTemplates.Animate(root);
        return root;
    }
}
