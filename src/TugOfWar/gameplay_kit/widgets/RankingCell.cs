/*
 * Fills one ranking row from a participant and its index. RankingWidget calls Init once on each
 * row it creates, while RealTimeRankingWidget calls it again on the same rows when the ranking
 * changes, so Init must overwrite what the previous participant left. Parts are checked through
 * Required only as they are used, so a missing one throws after earlier steps have already changed
 * the row.
 */
using System.Globalization;
using Platform.UI;

namespace TBGameplay;

/// <summary>One row of a ranking: name, points and position, coloured for the local player and the podium.</summary>
public sealed class RankingCell : Behaviour
{
    internal UIText? m_nameText;
    internal UIText? m_pointsText;
    internal UIText? m_positionText;
    internal string m_pointsFormat = "{0}pts";
    internal UIImage? m_background;
    internal UIImage? m_icon;
    internal int m_fontSizeChangePerPosition;
    internal bool m_colorLocalPlayerDifferent;
    internal Color m_otherBackgroundColor = Color.Black;
    internal Color m_playeBackgroundrColor = Color.Grey;
    internal Color m_otherTextColor = Color.Black;
    internal Color m_playerTextColor = Color.Grey;
    internal bool m_colorWinningPositions = true;
    internal Color m_firstColor = Color.Yellow;
    internal Color m_secondColor = Color.Grey;
    internal Color m_thirdColor = Color.Magenta;
    internal Color m_normalColor = Color.Black;

    /// <summary>Fills the row with a participant at a 0-based position; names shrink further down the list.</summary>
    public void Init(RankedPlayer player, int position)
    {
        var name = Required(m_nameText, nameof(m_nameText));
        name.Text = player.Name ?? string.Empty;
        if (m_pointsText is not null)
        {
            // Plain replacement rather than string.Format, so other braces in the format stay as
            // they are: 120 points with "{0}pts" gives "120pts".
            m_pointsText.Text = m_pointsFormat.Replace("{0}", player.Points.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        if (m_colorLocalPlayerDifferent)
        {
            // Both outcomes assign a colour, because a reused row may have shown the local player
            // before.
            Required(m_background, nameof(m_background)).Color = player.IsLocalPlayer ? m_playeBackgroundrColor : m_otherBackgroundColor;
            name.Color = player.IsLocalPlayer ? m_playerTextColor : m_otherTextColor;
        }

        Required(m_positionText, nameof(m_positionText)).Text = (position + 1).ToString(CultureInfo.InvariantCulture);
        // With a font size of 40 and a change of 2, position 3 gets a maximum of 34.
        name.MaxFontSize = name.FontSize - position * m_fontSizeChangePerPosition;
        if (m_colorWinningPositions)
        {
            // The icon is needed only while m_colorWinningPositions is set; without the flag a row
            // may lack one.
            Required(m_icon, nameof(m_icon)).Color = position switch
            {
                0 => m_firstColor,
                1 => m_secondColor,
                2 => m_thirdColor,
                _ => m_normalColor,
            };
        }
    }

    private T Required<T>(T? part, string field)
        where T : class =>
        part ?? throw new InvalidOperationException($"RankingCell on \"{Name}\" has no {field}");
}
