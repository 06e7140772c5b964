/*
 * Checks the ranking rows, the list filled once and the live list that follows the scores. Cells
 * are cloned from one template built in code, and participants are RankedPlayer components given a
 * name, a local flag and points. A host step after creating players or changing points lets the
 * ranking take them in before a widget is made or read. The widgets then pass players and
 * zero-based places to the cells, whose captions the tests compare.
 */
using Platform.UI;
using TBGameplay;
using TugOfWar.Tests.Economy;

namespace TugOfWar.Tests.Widgets;

public sealed class RankingWidgetTests : IDisposable
{
    /// <summary>
    /// Static and so shared between the tests. They alter clones from Cell() and not the prototype,
    /// since a change there would leak into later tests.
    /// </summary>
    private static readonly Template s_cell = new("Ranking Cell", BuildCell);

    private readonly EconomyScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    private static SceneObject BuildCell()
    {
        var root = SceneObject.CreateUI("Ranking Cell");
        var cell = root.AddComponent<RankingCell>();
        cell.m_background = root.AddComponent<UIImage>();
        cell.m_nameText = Child<UIText>(root, "Name");
        // The base size for the shrink per place: at 3 per place, position 5 ends at 40 - 15 = 25.
        cell.m_nameText.FontSize = 40f;
        cell.m_pointsText = Child<UIText>(root, "Points");
        cell.m_positionText = Child<UIText>(root, "Position");
        cell.m_icon = Child<UIImage>(root, "Icon");
        return root;
    }

    private static T Child<T>(SceneObject parent, string name)
        where T : Component, new()
    {
        var child = SceneObject.CreateUI(name);
        // Hanging the part under the cell's root makes it part of what is cloned, so a copy has
        // texts and an icon of its own.
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child.AddComponent<T>();
    }

    /// <summary>
    /// Instantiating through the component copies its whole object and returns the matching
    /// component of the copy.
    /// </summary>
    private static RankingCell Cell() => EngineObject.Instantiate(s_cell.Prototype.GetComponent<RankingCell>()!);

    private RankedPlayer Player(string name, int points, bool local = false)
    {
        var player = new SceneObject(name).AddComponent<RankedPlayer>();
        player.Init(name, local);
        player.SetPoints(points);
        return player;
    }

    /// <summary>
    /// Place and player act separately: the icon colour follows the position, while the background
    /// and the name colour follow the local flag. Position is zero-based, so 5 is captioned "6".
    /// </summary>
    [Theory]
    [InlineData(0, false, 1f, 235f / 255f, 4f / 255f)]
    [InlineData(1, false, 0.5f, 0.5f, 0.5f)]
    [InlineData(2, true, 1f, 0f, 1f)]
    [InlineData(5, true, 0f, 0f, 0f)]
    public void A_cell_shows_name_points_and_position_coloured_by_place_and_player(int position, bool local, float r, float g, float b)
    {
        var cell = Cell();
        cell.m_fontSizeChangePerPosition = 3;
        cell.m_colorLocalPlayerDifferent = true;
        // Both local colours differ from black, so a row for another player would fail if they
        // were applied to it.
        cell.m_playeBackgroundrColor = Color.Green;
        cell.m_playerTextColor = Color.Blue;
        cell.Init(Player("Zoe", 12, local), position);
        Assert.Equal("Zoe", cell.m_nameText!.Text);
        Assert.Equal("12pts", cell.m_pointsText!.Text);
        Assert.Equal((position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), cell.m_positionText!.Text);
        Assert.Equal(40f - 3 * position, cell.m_nameText.MaxFontSize);
        Assert.Equal(new Color(r, g, b), cell.m_icon!.Color);
        Assert.Equal(local ? Color.Green : Color.Black, cell.m_background!.Color);
        Assert.Equal(local ? Color.Blue : Color.Black, cell.m_nameText.Color);
    }

    [Fact]
    public void A_cell_without_its_position_text_names_the_missing_part()
    {
        var cell = Cell();
        // Cleared on a clone that was otherwise complete, so the message can be tied to this one
        // field.
        cell.m_positionText = null;
        var error = Assert.Throws<InvalidOperationException>(() => cell.Init(Player("Adam", 1), 0));
        Assert.Contains("m_positionText", error.Message);
    }

    [Fact]
    public void The_list_is_filled_once_in_ranking_order()
    {
        Player("Adam", 5);
        Player("Zoe", 9);
        // Ties with Adam on 5 points. Adam was created earlier and comes first by name, yet the
        // local player is expected ahead of him.
        Player("Me", 5, local: true);
        m_scope.Host.Step();
        var layout = SceneObject.CreateUI("List").AddComponent<VerticalLayoutGroup>();
        WidgetKit.Make<RankingWidget>(w =>
        {
            w.m_cellModel = s_cell.Prototype.GetComponent<RankingCell>();
            w.m_layout = layout;
        });
        // The cells are looked up after this step, which gives the list its chance to fill.
        m_scope.Host.Step();
        var cells = new List<RankingCell>();
        layout.SceneObject.GetComponentsInChildren(cells);
        Assert.Equal(["Zoe", "Me", "Adam"], cells.Select(c => c.m_nameText!.Text));
        Assert.Equal(["1", "2", "3"], cells.Select(c => c.m_positionText!.Text));

        // With 100 points this player would lead a refreshed list. The count staying at 3 shows
        // that the list is not filled again.
        Player("Late", 100);
        m_scope.Host.Step();
        cells.Clear();
        layout.SceneObject.GetComponentsInChildren(cells);
        Assert.Equal(3, cells.Count);
    }

    /// <summary>
    /// The live widget gets its cells ready-made and writes into them; the number of rows is thus
    /// the length of the array, with the extra row held apart from it.
    /// </summary>
    private RealTimeRankingWidget Live(int rows) =>
        WidgetKit.Make<RealTimeRankingWidget>(w =>
        {
            w.m_elements = Enumerable.Range(0, rows).Select(_ => Cell()).ToArray();
            w.m_extraElement = Cell();
        });

    [Fact]
    public void The_live_rows_show_the_top_and_an_extra_row_for_a_local_player_further_down()
    {
        // The rivals get 100 down to 96 points, so the local player with 50 comes sixth, below the
        // three rows, and Last comes seventh.
        for (int i = 0; i < 5; i++)
        {
            Player("Rival " + (char)('A' + i), 100 - i);
        }

        var me = Player("Me", 50, local: true);
        Player("Last", 10);
        m_scope.Host.Step();
        var widget = Live(3);
        Assert.Equal(["Rival A", "Rival B", "Rival C"], widget.m_elements.Select(c => c.m_nameText!.Text));
        Assert.True(widget.m_extraElement!.SceneObject.ActiveSelf);
        Assert.Equal("Me", widget.m_extraElement.m_nameText!.Text);
        // The extra row shows the real place in the ranking, not the fourth line on screen.
        Assert.Equal("6", widget.m_extraElement.m_positionText!.Text);

        // Moving to the top puts the local player in a normal row, so the extra row must go or the
        // name would appear twice.
        me.SetPoints(1000);
        m_scope.Host.Step();
        Assert.Equal("Me", widget.m_elements[0].m_nameText!.Text);
        Assert.False(widget.m_extraElement.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Rows_without_a_participant_are_hidden()
    {
        Player("Adam", 3);
        m_scope.Host.Step();
        var widget = Live(3);
        // One participant fills the first row and the other two are switched off. The extra row
        // stays active here, with no local player in the ranking.
        Assert.Equal([true, false, false], widget.m_elements.Select(c => c.SceneObject.ActiveSelf));
        Assert.True(widget.m_extraElement!.SceneObject.ActiveSelf);
    }
}
