using System.Globalization;
using Platform.Storage;

namespace TBGameplay;

/// <summary>
/// 64-bit integers and booleans in the preferences store, which holds only texts, 32-bit integers and floats:
/// a 64-bit value as its decimal text, a boolean as the integer 1 or 0.
/// </summary>
public static class PlayerPrefsExtension
{
    /// <summary>defaultValue when nothing or an empty text is stored; 0 for a text that is not a number.</summary>
    public static long GetLong(string key, long defaultValue = 0)
    {
        string text = Preferences.GetString(key, string.Empty);
        if (text.Length == 0)
        {
            return defaultValue;
        }

        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : 0;
    }

    public static void SetLong(string key, long value) => Preferences.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>True exactly when the stored integer is 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false) => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
}
