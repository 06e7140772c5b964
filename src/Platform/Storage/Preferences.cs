namespace Platform.Storage;

/// <summary>
/// The engine's preferences store, reached statically as a phone engine offers it: the current world's
/// (<see cref="World.Preferences"/>), which its host installs before the first scene loads.
/// </summary>
public static class Preferences
{
    public static IPreferencesStore Store => World.Current.Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Flush() => Store.Flush();

    /// <summary>Why the last flush did not write, or null; the game shows the player that progress is not being saved.</summary>
    public static string? SaveProblem => Store.SaveProblem;
}
