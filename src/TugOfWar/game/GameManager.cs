using Platform.UI;
using TBCore.Utils;
using TBGameplay;

/// <summary>The game's start-up: the screen stack gets its canvas, the gameplay screen opens, the three upgrades are registered.</summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    internal Canvas? m_canvas;
    internal UpgradeData? m_strength;
    internal UpgradeData? m_stamina;
    internal UpgradeData? m_offlineUpgrade;

    public override void Init()
    {
        if (IsAssigned(m_canvas))
        {
            UI.ScreenManager.Instance!.SetRootCanvas(m_canvas);
        }

        GameScreenManager.PushScreen(GameScreenManager.ScreenID.GAMEPLAY_SCREEN, false);
        var upgrades = UpgradeManager.Instance!;
        upgrades.Register(ProjectUpgrades.STAMINA, m_stamina, 0);
        upgrades.Register(ProjectUpgrades.STRENGTH, m_strength, 0);
        upgrades.RegisterOfflineEarnings(ProjectUpgrades.OFFLINE_EARNINGS, m_offlineUpgrade, 0);
        upgrades.Configure(false);
    }
}
