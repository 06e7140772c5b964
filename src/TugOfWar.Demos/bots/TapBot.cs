using Platform.Hosting;
using TBGameplay;

/// <summary>How a bot spends its coins.</summary>
public enum UpgradeStrategy
{
    /// <summary>Whatever upgrade costs least, as soon as it is affordable.</summary>
    Cheapest = 0,

    /// <summary>Strength only.</summary>
    Strength = 1,

    /// <summary>Strength and stamina kept at the same level, the lower one first.</summary>
    Balanced = 2,

    /// <summary>The offline upgrade whenever it is affordable; otherwise as <see cref="Balanced"/>.</summary>
    Offline = 3,
}

/// <summary>
/// A player for headless runs: taps the play field at a steady rate and buys upgrades through the game
/// screen's own upgrade buttons, as a player pressing them would. Used by the soak tests, the frame
/// benchmark and the balancing simulation.
/// </summary>
public sealed class TapBot
{
    private static readonly string[] s_upgrades = [ProjectUpgrades.STRENGTH, ProjectUpgrades.STAMINA, ProjectUpgrades.OFFLINE_EARNINGS];

    private readonly HeadlessHost m_host;
    private readonly float m_tapInterval;
    private readonly UpgradeButton?[] m_buttons = new UpgradeButton?[3];
    private readonly List<UpgradeButton> m_found = [];
    private float m_sinceTap;

    public TapBot(HeadlessHost host, float tapsPerSecond, UpgradeStrategy strategy, bool buys = true)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tapsPerSecond);
        m_host = host;
        m_tapInterval = 1f / tapsPerSecond;
        Strategy = strategy;
        Buys = buys;
        m_sinceTap = m_tapInterval;
    }

    public UpgradeStrategy Strategy { get; }

    public bool Buys { get; set; }

    public int Taps { get; private set; }

    public int Purchases { get; private set; }

    /// <summary>
    /// Takes the fresh start when its card is open and it would raise the bonus; otherwise answers the card with
    /// "not now" at once, so a bot that never takes it plays the game as a player who declines.
    /// </summary>
    public bool TakesFreshStart { get; set; }

    public int FreshStarts { get; private set; }

    /// <summary>One frame: a tap when one is due (at most one a frame), the frame, then any purchase.</summary>
    public void Step(float deltaTime)
    {
        m_sinceTap += deltaTime;
        if (m_sinceTap >= m_tapInterval)
        {
            m_sinceTap = Math.Min(m_sinceTap - m_tapInterval, m_tapInterval);
            m_host.TapAt(0.5f, 0.62f);
            Taps++;
        }

        m_host.Step(deltaTime);
        AnswerFreshStart();
        if (Buys && !m_host.Paused && !m_host.Quit)
        {
            BuyWhatTheStrategyWants();
        }
    }

    private void AnswerFreshStart()
    {
        if (FreshStartPopUp.Current is not { } card)
        {
            return;
        }

        if (TakesFreshStart && FreshStart.CanTake)
        {
            card.OnStartPressed();
            card.OnStartPressed();
            FreshStarts++;
        }
        else
        {
            card.OnNotNowPressed();
        }
    }

    /// <summary>Steps frames of deltaTime until seconds of play have passed.</summary>
    public void Play(float seconds, float deltaTime)
    {
        int frames = (int)MathF.Ceiling(seconds / deltaTime - 1e-4f);
        for (int i = 0; i < frames && !m_host.Quit; i++)
        {
            Step(deltaTime);
        }
    }

    private void BuyWhatTheStrategyWants()
    {
        var upgrades = UpgradeManager.Instance;
        var bank = SimpleBank.Instance;
        if (upgrades is null || bank is null)
        {
            return;
        }

        int choice = Strategy switch
        {
            UpgradeStrategy.Strength => 0,
            UpgradeStrategy.Balanced => Balanced(upgrades),
            UpgradeStrategy.Offline => !upgrades.IsAtLevelCap(s_upgrades[2]) && bank.CanAfford(upgrades.GetCost(s_upgrades[2])) ? 2 : Balanced(upgrades),
            _ => Cheapest(upgrades),
        };

        if (choice < 0 || upgrades.IsAtLevelCap(s_upgrades[choice]) || !bank.CanAfford(upgrades.GetCost(s_upgrades[choice])))
        {
            return;
        }

        if (Button(choice) is { } button)
        {
            button.CoinPurchase();
            Purchases++;
        }
    }

    // Stamina catches up with strength until stamina reaches its cap; then strength alone.
    private static int Balanced(UpgradeManager upgrades) =>
        !upgrades.IsAtLevelCap(s_upgrades[1]) && upgrades.GetLevel(s_upgrades[1]) < upgrades.GetLevel(s_upgrades[0]) ? 1 : 0;

    private static int Cheapest(UpgradeManager upgrades)
    {
        int best = -1;
        long bestCost = long.MaxValue;
        for (int i = 0; i < s_upgrades.Length; i++)
        {
            if (upgrades.IsAtLevelCap(s_upgrades[i]))
            {
                continue;
            }

            long cost = upgrades.GetCost(s_upgrades[i]);
            if (cost < bestCost)
            {
                best = i;
                bestCost = cost;
            }
        }

        return best;
    }

    // Buttons are found once and again only after their screen is rebuilt.
    private UpgradeButton? Button(int index)
    {
        if (m_buttons[index].IsAlive())
        {
            return m_buttons[index];
        }

        var screen = UI.ScreenManager.Instance?.GetCurrentScreen();
        if (screen is null)
        {
            return null;
        }

        m_found.Clear();
        screen.SceneObject.GetComponentsInChildren(m_found, includeInactive: true);
        for (int i = 0; i < m_found.Count; i++)
        {
            for (int k = 0; k < s_upgrades.Length; k++)
            {
                if (m_found[i].m_type == s_upgrades[k])
                {
                    m_buttons[k] = m_found[i];
                }
            }
        }

        return m_buttons[index];
    }
}
