using System.Globalization;
using Platform.Diagnostics;
using TBCore;
using TBCore.Utils;

namespace TBGameplay;

/// <summary>The game's coins: held, saved and announced after every change.</summary>
public sealed class SimpleBank : MonoSingleton<SimpleBank>
{
    /// <summary>The saved key of the balance; the game's save bucket owns it under this one spelling.</summary>
    public const string MONEY_KEY = "simple_bank_money";

    public delegate void LongDelegate(long longInteger);

    private long m_money;

    static SimpleBank() => StaticResets.Register(static () => MoneyValueChanged = null);

    /// <summary>Told the new balance after every change; the balance is already stored by then.</summary>
    public static event LongDelegate? MoneyValueChanged;

    public long Money => m_money;

    public override void Init()
    {
        m_money = Tobrin.GetLong(MONEY_KEY, 0);
        if (m_money < 0)
        {
            // A purchase never takes the balance below 0: a saved debt is a tampered save's.
            Log.Warning($"The saved balance '{MONEY_KEY}' is {m_money.ToString(CultureInfo.InvariantCulture)}, below 0; it is read as 0.");
            m_money = 0;
        }

        SendMoneyValueChanged(m_money);
    }

    /// <summary>Adds money (which may be negative); the balance stops at the ends of its range.</summary>
    public void AddMoney(long money) => Store(Saturating.Add(m_money, money));

    public void OverrideMoney(long money) => Store(money);

    /// <summary>Spends cost when the balance covers it; otherwise changes and announces nothing.</summary>
    public bool Purchase(long cost)
    {
        if (m_money < cost)
        {
            return false;
        }

        Store(Saturating.Subtract(m_money, cost));
        return true;
    }

    public bool CanAfford(long cost) => m_money >= cost;

    public static void SendMoneyValueChanged(long newValue) => MoneyValueChanged?.Invoke(newValue);

    private void Store(long balance)
    {
        m_money = balance;
        Tobrin.SetLong(MONEY_KEY, m_money);
        SendMoneyValueChanged(m_money);
    }
}
