using System.Globalization;
using Platform.UI;
using TBCore.UI;

namespace TBGameplay;

/// <summary>
/// Offers the coins earned while the game was closed: the rate per minute times the whole minutes away (at most
/// two hours). Collecting pays them; any close, collected or not, lets a later return offer again.
/// </summary>
public sealed class OfflineEarningsPopUp : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/OfflineEarningsPopUp";

    private static bool s_isShowing;
    private static int s_offeredTime;

    internal UIText? m_amountUI;
    internal UIText? m_awayUI;
    internal int m_amount;
    internal string m_symbol = "$";
    private bool m_collected;

    static OfflineEarningsPopUp() => StaticResets.Register(static () => (s_isShowing, s_offeredTime) = (false, 0));

    public static bool IsShowing() => s_isShowing;

    /// <summary>The seconds away that the open offer pays for; 0 when no offer is open or it was collected.</summary>
    public static int OfferedTime() => s_isShowing ? s_offeredTime : 0;

    protected override void Awake() => s_isShowing = true;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        s_isShowing = false;
        s_offeredTime = 0;
    }

    public int Amount => m_amount;

    /// <param name="rateText">The rate as the offline upgrade's own caption shows it, so that both read the same; the bare number when not given.</param>
    public void Configure(int time, float earningsPerMinute, string? rateText = null)
    {
        int minutes = time / 60;
        int rate = (int)Math.Clamp(earningsPerMinute, int.MinValue, int.MaxValue);
        m_amount = Saturating.ToInt((long)rate * minutes);
        if (IsAssigned(m_amountUI))
        {
            m_amountUI.Text = m_symbol + m_amount.ToString("#,##0", CultureInfo.CurrentCulture);
        }

        if (m_awayUI is not null)
        {
            m_awayUI.Text = DescribeAway(time, rateText ?? earningsPerMinute.ToString(CultureInfo.CurrentCulture) + " a minute");
        }

        s_isShowing = true;
        s_offeredTime = time;
    }

    /// <summary>How long the player was away and at what rate; says so when the two-hour cap cut the time.</summary>
    internal static string DescribeAway(int time, string rateText)
    {
        int minutes = time / 60;
        string span = minutes >= 60
            ? string.Format(CultureInfo.CurrentCulture, "{0}h {1:00}m", minutes / 60, minutes % 60)
            : string.Format(CultureInfo.CurrentCulture, "{0}m", minutes);
        return time >= UpgradeManager.MAX_TIME_AWAY
            ? $"Away {span} (the most that counts) at {rateText}"
            : $"Away {span} at {rateText}";
    }

    /// <summary>The card has one way out, and the back key takes it: the coins are paid, never thrown away.</summary>
    protected override void Dismiss() => OnCollectPressed();

    /// <summary>Pays once: a second press while the card plays its way out pays nothing more.</summary>
    public void OnCollectPressed()
    {
        if (m_collected)
        {
            return;
        }

        m_collected = true;
        SimpleBank.Instance!.AddMoney(m_amount);
        Close();
        s_isShowing = false;
        s_offeredTime = 0;
    }
}
