using Platform.UI;

namespace TBGameplay;

/// <summary>The coin balance as a number that counts up (or down) to each new balance instead of jumping.</summary>
public sealed class CoinWidget : CountUpWidget
{
    internal UIText? m_currentMoney;
    internal string? m_currencyPrefix;
    internal string? m_currencySuffix;

    private protected override UIText? Caption => m_currentMoney;

    private protected override string? Prefix => m_currencyPrefix;

    private protected override string? Suffix => m_currencySuffix;

    protected override void Start()
    {
        SimpleBank.MoneyValueChanged += OnMoneyChanged;
        SetValue(SimpleBank.Instance!.Money, animate: false);
        StartCounting();
        m_valueInterpSpeed = Math.Clamp(m_valueInterpSpeed, 1, int.MaxValue);
    }

    protected override void OnDestroy() => SimpleBank.MoneyValueChanged -= OnMoneyChanged;

    private void OnMoneyChanged(long balance) => SetValue(balance, animate: true);
}
