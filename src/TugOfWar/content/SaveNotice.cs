using Platform.Rendering;
using Platform.UI;

/// <summary>The banner that says progress is not being saved: a dark red strip just above the upgrade buttons, where it hides nothing of the match.</summary>
internal static class SaveNotice
{
    public const string TEXT = "Progress is not being saved! Check the disk and the data folder.";

    private static readonly Color s_back = Color.FromHex("#8E1B1B");

    public static SaveProblemNotice Build(Transform canvas)
    {
        var root = Ui.Stretched("Save Problem Notice", canvas);
        var notice = root.AddComponent<SaveProblemNotice>();
        var banner = Ui.Node("Banner", root.Transform, new Vector2(0.5f, 0f), new Vector2(1000f, 56f), new Vector2(0f, 312f), new Vector2(0.5f, 0f));
        Ui.Card(banner, s_back, radius: 16, edge: 4);
        Ui.Label("Text", banner.Transform, new Vector2(0.5f, 0.5f), new Vector2(960f, 50f), Vector2.Zero, TEXT, 32f, Color.White);
        banner.SetActive(false);
        notice.m_banner = banner;
        return notice;
    }
}
