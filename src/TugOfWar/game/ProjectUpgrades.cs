/// <summary>The names the game's upgrades are registered, looked up and announced under.</summary>
public class ProjectUpgrades
{
    public const string STRENGTH = "strength";
    public const string STAMINA = "stamina";
    public const string OFFLINE_EARNINGS = "offline";
}
