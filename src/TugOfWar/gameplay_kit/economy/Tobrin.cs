using TBAudio;
using TBHaptics.Haptics;

namespace TBCore;

/// <summary>
/// Static shortcuts over the facade for saved values, saving, connectivity and the information pop-up.
/// The facade is looked up on every call, so the shortcuts work from any scene once start-up is done.
/// </summary>
public static class Tobrin
{
    /// <summary>
    /// A null subKey is passed on as it is, here and in the other value methods; what it selects is
    /// up to Core.
    /// </summary>
    public static int GetInt(string bucketKey, int defaultValue, string? subKey = null) =>
        Core.GetInt(bucketKey, defaultValue, subKey);

    /// <summary>
    /// <see cref="GetInt"/> for a value a damaged or tampered save may hold as another type: where GetInt would
    /// throw, that is said once a run, in a warning naming the key, and the default is read.
    /// </summary>
    public static int ReadInt(string bucketKey, int defaultValue, string? subKey = null) =>
        Core.ReadInt(bucketKey, defaultValue, subKey);

    /// <summary><see cref="ReadInt(string, int, string?)"/> kept within min and max: a value outside is said once, naming the key and the value, and read as the nearer.</summary>
    public static int ReadInt(string bucketKey, int defaultValue, int min, int max, string? subKey = null) =>
        Core.ReadInt(bucketKey, defaultValue, min, max, subKey);

    /// <summary><see cref="GetBool"/> that says a value of another type once and reads the default, as <see cref="ReadInt(string, int, string?)"/>.</summary>
    public static bool ReadBool(string bucketKey, bool defaultValue, string? subKey = null) =>
        Core.ReadBool(bucketKey, defaultValue, subKey);

    /// <summary><see cref="GetFloat"/> that says a value of another type once and reads the default, as <see cref="ReadInt(string, int, string?)"/>.</summary>
    public static float ReadFloat(string bucketKey, float defaultValue, string? subKey = null) =>
        Core.ReadFloat(bucketKey, defaultValue, subKey);

    public static void SetInt(string bucketKey, int value, string? subKey = null) => Core.SetInt(bucketKey, value, subKey);

    public static long GetLong(string bucketKey, long defaultValue, string? subKey = null) =>
        Core.GetLong(bucketKey, defaultValue, subKey);

    public static void SetLong(string bucketKey, long value, string? subKey = null) => Core.SetLong(bucketKey, value, subKey);

    public static bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) =>
        Core.GetBool(bucketKey, defaultValue, subKey);

    public static void SetBool(string bucketKey, bool value, string? subKey = null) => Core.SetBool(bucketKey, value, subKey);

    public static float GetFloat(string bucketKey, float defaultValue, string? subKey = null) =>
        Core.GetFloat(bucketKey, defaultValue, subKey);

    public static void SetFloat(string bucketKey, float value, string? subKey = null) => Core.SetFloat(bucketKey, value, subKey);

    public static string? GetString(string bucketKey, string? defaultValue, string? subKey = null) =>
        Core.GetString(bucketKey, defaultValue, subKey);

    public static void SetString(string bucketKey, string? value, string? subKey = null) =>
        Core.SetString(bucketKey, value, subKey);

    /// <summary>
    /// Takes no default, unlike the single-value getters, so the result for a missing key is Core's
    /// choice.
    /// </summary>
    public static List<T> GetList<T>(string bucketKey, string? subKey = null) => Core.GetList<T>(bucketKey, subKey);

    public static void SetList<T>(string bucketKey, List<T> value, string? subKey = null) =>
        Core.SetList(bucketKey, value, subKey);

    /// <summary>
    /// Dictionary itself demands non-null keys, so the constraint has to be repeated here and in
    /// SetDictionary.
    /// </summary>
    public static Dictionary<K, V> GetDictionary<K, V>(string bucketKey, string? subKey = null)
        where K : notnull =>
        Core.GetDictionary<K, V>(bucketKey, subKey);

    public static void SetDictionary<K, V>(string bucketKey, Dictionary<K, V> value, string? subKey = null)
        where K : notnull =>
        Core.SetDictionary(bucketKey, value, subKey);

    /// <summary>Adds increment to the stored value, a missing one counting as 0; the sum stops at the ends of the range.</summary>
    public static int IncrementAndSetInt(string bucketKey, string? subKey = null, int increment = 1)
    {
        // Reads, adds and writes back in separate steps. A stored int.MaxValue plus 1 stays
        // int.MaxValue, and a negative increment stops at int.MinValue. As subKey comes before
        // increment, a caller without a subKey names the argument, as in increment: 5.
        int sum = TBGameplay.Saturating.Add(Core.GetInt(bucketKey, 0, subKey), increment);
        SetInt(bucketKey, sum, subKey);
        return sum;
    }

    /// <summary>Writes every changed bucket now and flushes the preferences store.</summary>
    public static void Save() => Core.SaveBucketData();

    /// <summary>
    /// The callback goes to Core along with the check; the answer is returned unchanged.
    /// </summary>
    public static bool CheckCanPlay(Action? closeCallback = null) => Core.CheckForConnectionToPlay(closeCallback);

    public static bool IsInAirplaneMode() => Core.IsAirplaneMode();

    public static void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) =>
        Core.ShowPopUpInfo(closedCallback, overrideBodyText);

    /// <summary>
    /// Shares its parameters with PlayMusic; the two differ in the default channel and in the audio
    /// method they call.
    /// </summary>
    public static void PlaySFX(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = AudioManager.CHANNEL_SFX, float pitch = 1.0f) =>
        Audio.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayMusic(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1.0f) =>
        Audio.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

    /// <summary>
    /// Takes a volume but, unlike PlaySFX, no delay, looping or callback.
    /// </summary>
    public static void PlayOneShotSFX(AudioClipReference clip, float volume = 1.0f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1.0f) =>
        Audio.PlayOneShotSFX(clip, volume, channel, pitch);

    public static void TriggerHaptics(HapticsManager.HapticType type) => Haptics.Trigger(type);

    /// <summary>
    /// Looked up on each call and not cached, so a sound uses the manager Umbrella holds at that
    /// moment. Core is not consulted, so sounds do not wait for it.
    /// </summary>
    private static Umbrella.AudioAccess Audio => Umbrella.Instance.Audio
        ?? throw new InvalidOperationException("Tobrin played a sound before start-up handed the audio manager to Umbrella.");

    /// <summary>
    /// Tested apart from Audio, so the message names the service that is missing.
    /// </summary>
    private static Umbrella.HapticsAccess Haptics => Umbrella.Instance.Haptics
        ?? throw new InvalidOperationException("Tobrin asked for a haptic pulse before start-up handed the haptics manager to Umbrella.");

    /// <summary>
    /// Every saved-value shortcut passes through here, so reading a value too early fails with this
    /// message and does not return the caller's default as if nothing had been saved.
    /// </summary>
    private static Umbrella.CoreAccess Core => Umbrella.Instance.Core
        ?? throw new InvalidOperationException("Tobrin was used before start-up handed the core services to Umbrella.");
}
