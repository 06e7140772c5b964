using TBCore.Utils;

namespace TBGameplay;

/// <summary>Named amounts beside the coins, each stored in the preferences store under "Resource_" and its id.</summary>
public sealed class ResourcesManager : MonoSingleton<ResourcesManager>
{
    public const string PREFS_RESOURCE = "Resource_";

    public delegate void StringLongDelegate(string name, long longInteger);

    private readonly Dictionary<string, long> m_resourcesValues = new(StringComparer.Ordinal);

    static ResourcesManager() => StaticResets.Register(static () => ResourceValueChanged = null);

    /// <summary>Told the id and the new balance after every change.</summary>
    public static event StringLongDelegate? ResourceValueChanged;

    public override void Init()
    {
    }

    /// <summary>Loads a resource and announces it; registering an id twice is an error.</summary>
    public void RegisterResource(string resourceId)
    {
        long value = PlayerPrefsExtension.GetLong(PREFS_RESOURCE + resourceId, 0);
        m_resourcesValues.Add(resourceId, value);
        SendResourceValueChanged(resourceId, value);
    }

    public long GetResource(string resourceId) => m_resourcesValues[resourceId];

    public void Add(string resourceId, long value)
    {
        long updated = Saturating.Add(m_resourcesValues[resourceId], value);
        Store(resourceId, updated);
    }

    /// <summary>Replaces the balance; also creates an id that was never registered.</summary>
    public void OverrideValue(string resourceId, long newValue) => Store(resourceId, newValue);

    public bool Purchase(string resourceId, long cost)
    {
        long balance = m_resourcesValues[resourceId];
        if (balance < cost)
        {
            return false;
        }

        Store(resourceId, Saturating.Subtract(balance, cost));
        return true;
    }

    public bool CanAfford(string resourceId, long cost) => m_resourcesValues[resourceId] >= cost;

    public static void SendResourceValueChanged(string resource, long newValue) => ResourceValueChanged?.Invoke(resource, newValue);

    private void Store(string resourceId, long value)
    {
        PlayerPrefsExtension.SetLong(PREFS_RESOURCE + resourceId, value);
        m_resourcesValues[resourceId] = value;
        SendResourceValueChanged(resourceId, value);
    }
}
