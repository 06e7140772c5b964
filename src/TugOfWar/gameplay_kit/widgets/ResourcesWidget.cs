using Platform.UI;

namespace TBGameplay;

/// <summary>One resource's balance as a number that counts toward each new balance; other resources' changes are ignored.</summary>
public sealed class ResourcesWidget : CountUpWidget
{
    internal UIText? m_currentValue;
    internal string? m_resourcePrefix;
    internal string? m_resourceSuffix;
    internal string m_resource = "";

    private protected override UIText? Caption => m_currentValue;

    private protected override string? Prefix => m_resourcePrefix;

    private protected override string? Suffix => m_resourceSuffix;

    protected override void Awake()
    {
        CheckSpeed();
        // An id that was never registered fails here, naming the id.
        SetValue(ResourcesManager.Instance!.GetResource(m_resource), animate: false);
        ResourcesManager.ResourceValueChanged += OnResourceChanged;
        StartCounting();
    }

    protected override void OnDestroy() => ResourcesManager.ResourceValueChanged -= OnResourceChanged;

    private void OnResourceChanged(string name, long longInteger)
    {
        if (string.Equals(name, m_resource, StringComparison.Ordinal))
        {
            SetValue(longInteger, animate: true);
        }
    }
}
