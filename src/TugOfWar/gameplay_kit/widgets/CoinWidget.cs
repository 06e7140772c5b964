using System.Collections;
using System.Globalization;
using Platform.UI;

namespace TBGameplay;

/// <summary>The coin balance as a number that counts up (or down) to each new balance instead of jumping.</summary>
public sealed class CoinWidget : Behaviour
{
    internal UIText? m_currentMoney;
    internal string? m_currencyPrefix;
    internal string? m_currencySuffix;
    internal int m_valueInterpSpeed = 4;
    internal float m_valueDelay = 0.03f;
    private long m_value;
    private long m_followValue;
    private long m_shownCaption = long.MinValue;

    protected override void Start()
    {
        SimpleBank.MoneyValueChanged += OnMoneyChanged;
        SetValue(SimpleBank.Instance!.Money, animate: false);
        StartRoutine(CountUp());
        m_valueInterpSpeed = Math.Clamp(m_valueInterpSpeed, 1, int.MaxValue);
    }

    protected override void OnDestroy() => SimpleBank.MoneyValueChanged -= OnMoneyChanged;

    private void OnMoneyChanged(long balance) => SetValue(balance, animate: true);

    /// <summary>Shows a new target; a count still running first jumps to its own target, then counts on from there.</summary>
    public void SetValue(long newValue, bool animate)
    {
        if (!animate)
        {
            m_followValue = newValue;
        }
        else if (newValue == m_value)
        {
            return;
        }
        else
        {
            m_followValue = m_value;
        }

        m_value = newValue;
        WriteCaption();
    }

    public long ShownValue => m_followValue;

    private IEnumerator CountUp()
    {
        while (true)
        {
            if (m_followValue != m_value)
            {
                long step = (m_value - m_followValue) / m_valueInterpSpeed;
                if (step == 0)
                {
                    step = m_value > m_followValue ? 1 : -1;
                }

                m_followValue += step;
                WriteCaption();
            }

            yield return Wait.Seconds(m_valueDelay);
        }
    }

    // The caption is rebuilt only when the shown number changed.
    private void WriteCaption()
    {
        if (m_currentMoney is null || m_shownCaption == m_followValue)
        {
            return;
        }

        m_shownCaption = m_followValue;
        m_currentMoney.Text = m_currencyPrefix + m_followValue.ToString("n0", CultureInfo.CurrentCulture) + m_currencySuffix;
    }
}
