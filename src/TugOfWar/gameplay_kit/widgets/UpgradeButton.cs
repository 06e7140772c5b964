using System.Globalization;
using System.Runtime.CompilerServices;
using Platform.UI;
using TBCore;
using TBCore.UI;

namespace TBGameplay;

/// <summary>
/// A button for one upgrade: its name, level, price and benefit, usable when the coins cover the price. It
/// redraws on every change of the balance; a first-time arrow points at an affordable upgrade never bought.
/// </summary>
public sealed class UpgradeButton : Behaviour
{
    public const string ANIM_DEFAULT = "Default";
    public const string ANIM_DISABLED = "Disabled";
    public const string ANIM_PRESS = "Press";
    public const string ANIM_MAX = "Max";

    private const string PURCHASED_KEY = "upgrade_purchased";
    private const string UNAFFORD_KEY = "upgrade_unafford_cost";

    public enum CostType
    {
        MONEY = 0,
    }

    internal string m_type = "";
    internal string m_levelString = "Level {0}";

    /// <summary>The price caption of an upgrade at its cap: nothing more to buy, so no price.</summary>
    internal string m_maxString = "MAX";
    internal UIText? m_level;
    internal UIText? m_cost;
    internal UIText? m_name;
    internal UIText? m_value;
    internal Button? m_button;
    // The design names this field (FTUE: first-time user experience); the layout sets it.
#pragma warning disable IDE1006
    internal SceneObject? m_FTUEUpgradeArrow;
#pragma warning restore IDE1006
    internal UIAnimator? m_uiAnimator;
    internal CostType m_costType = CostType.MONEY;
    private long m_upgradeCost;
    /// <summary>
    /// Starts at -1, which matches no level from 0 up, so the first UpdateUI fills the captions.
    /// </summary>
    private int m_captionLevel = -1;
    private bool m_purchasedBefore;

    /// <summary>
    /// The event outlives this button, so OnDestroy has to unsubscribe; otherwise the bank would go
    /// on calling a destroyed button.
    /// </summary>
    protected override void Awake() => SimpleBank.MoneyValueChanged += Bank_MoneyValueChanged;

    protected override void Start() => UpdateUI();

    protected override void OnDestroy() => SimpleBank.MoneyValueChanged -= Bank_MoneyValueChanged;

    public void Bank_MoneyValueChanged(long obj) => UpdateUI();

    /// <summary>Redraws when the button's screen is shown again.</summary>
    public void OnReEnable() => UpdateUI();

    public void OnPressed() => CoinPurchase();

    public bool IsAtLevelCap() => UpgradeManager.Instance!.IsAtLevelCap(m_type);

    public bool HasAnimations() => m_uiAnimator is not null;

    public void SetMaxLevelVisual()
    {
        SetInteractable(false);
        m_uiAnimator?.PlayAnimation(ANIM_MAX);
    }

    public void UpdateUI()
    {
        var upgrades = UpgradeManager.Instance!;
        int level = upgrades.GetLevel(m_type);
        m_upgradeCost = upgrades.GetCost(m_type);

        // The captions follow the level only; a change of balance, every couple of seconds, leaves them be.
        if (level != m_captionLevel)
        {
            m_captionLevel = level;
            m_purchasedBefore = Tobrin.ReadBool(PURCHASED_KEY, false, m_type);
            SetRequiredText(m_cost, IsAtLevelCap() ? m_maxString : upgrades.GetCostFormatted(m_type));
            SetText(m_value, upgrades.GetValueFormatted(m_type));
            SetRequiredText(m_name, upgrades.GetName(m_type));
            SetRequiredText(m_level, m_levelString.Replace("{0}", (level + 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        }

        long balance = SimpleBank.Instance!.Money;
        m_FTUEUpgradeArrow?.SetActive(m_upgradeCost < balance && !m_purchasedBefore);
        if (IsAtLevelCap())
        {
            SetMaxLevelVisual();
            return;
        }

        if (m_costType != CostType.MONEY)
        {
            return;
        }

        SetInteractable(balance >= m_upgradeCost);
        m_uiAnimator?.PlayAnimation(balance < m_upgradeCost ? ANIM_DISABLED : ANIM_DEFAULT);
    }

    public void CoinPurchase()
    {
        if (IsAtLevelCap())
        {
            SetInteractable(false);
            return;
        }

        // A successful purchase tells the bank's listeners, this button among them, before the level rises.
        if (!SimpleBank.Instance!.Purchase(m_upgradeCost))
        {
            SetInteractable(false);
            return;
        }

        UpgradeManager.Instance!.Upgrade(m_type);
        Tobrin.SetInt(UNAFFORD_KEY, 0, m_type);
        if (!Tobrin.ReadBool(PURCHASED_KEY, false, m_type))
        {
            Tobrin.SetBool(PURCHASED_KEY, true, m_type);
        }

        UpdateUI();
        if (m_uiAnimator is null)
        {
            return;
        }

        if (IsAtLevelCap())
        {
            SetMaxLevelVisual();
        }
        else
        {
            m_uiAnimator.PlayAnimation(ANIM_PRESS, () =>
                m_uiAnimator.PlayAnimation(SimpleBank.Instance!.Money < m_upgradeCost ? ANIM_DISABLED : ANIM_DEFAULT));
        }
    }

    public long UpgradeCost => m_upgradeCost;

    private void SetInteractable(bool interactable)
    {
        if (IsAssigned(m_button))
        {
            m_button.Interactable = interactable;
        }
    }

    /// <summary>
    /// The compiler fills field with the caller's argument text, such as "m_cost", so IsAssigned
    /// receives the name of the caller's field and not "text".
    /// </summary>
    private void SetRequiredText(UIText? text, string value, [CallerArgumentExpression(nameof(text))] string field = "")
    {
        if (IsAssigned(text, field))
        {
            text.Text = value;
        }
    }

    /// <summary>
    /// For captions a layout may leave out: null is skipped without going through IsAssigned.
    /// </summary>
    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
