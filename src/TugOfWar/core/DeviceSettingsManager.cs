using System.Globalization;

namespace TBCore;

/// <summary>
/// Device language and region, as a component on its own object. Minimal for now: both come from the
/// process's current culture.
/// </summary>
public class DeviceSettingsManager : Component
{
    private const string FALLBACK_LANGUAGE_CODE = "en_GB";

    /// <summary>Language and region joined by an underscore ("en_GB"); that very code when the culture names no language.</summary>
    public string GetLanguageCode()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (string.IsNullOrEmpty(culture.Name))
        {
            return FALLBACK_LANGUAGE_CODE;
        }

        string region = GetRegion();
        return region.Length == 0 ? culture.TwoLetterISOLanguageName : culture.TwoLetterISOLanguageName + "_" + region;
    }

    /// <summary>The two-letter region code, empty when the culture names no region.</summary>
    public string GetRegion()
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (string.IsNullOrEmpty(culture.Name) || culture.IsNeutralCulture)
        {
            return string.Empty;
        }

        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return string.Empty;
        }
    }

    /// <summary>Whether saved files may be written outside the app's folder; the desktop always may.</summary>
    public bool IsStoragePermissionGranted() => PlatformPermissions.HasUserAuthorizedPermission(PlatformPermissions.EXTERNAL_STORAGE_WRITE);
}
