namespace Platform.Storage;

/// <summary>
/// The engine's preferences store, reached statically as a phone engine offers it.
/// The host installs the store before the first scene loads.
/// </summary>
public static class Preferences
{
    private static IPreferencesStore _store = new MemoryPreferencesStore();

    public static IPreferencesStore Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static bool HasKey(string key) => _store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => _store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static void SetFloat(string key, float value) => _store.SetFloat(key, value);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void DeleteAll() => _store.DeleteAll();
    public static void Flush() => _store.Flush();

    /// <summary>Why the last flush did not write, or null; the game shows the player that progress is not being saved.</summary>
    public static string? SaveProblem => _store.SaveProblem;
}
