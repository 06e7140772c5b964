using System.Globalization;
using Platform.Storage;

namespace Platform.Tests.FlushChild;

/// <summary>
/// Two sets of entries that share no key, so a file holding any mix of them is told apart from either.
/// Every key and text ends with the set's letter.
/// </summary>
public static class EntrySets
{
    public const int Count = 50;

    public static void Fill(IPreferencesStore store, char set)
    {
        store.DeleteAll();
        for (int i = 0; i < Count; i++)
        {
            string key = Key(i, set);
            switch (i % 3)
            {
                case 0:
                    store.SetString(key, Text(i, set));
                    break;
                case 1:
                    store.SetInt(key, Integer(i, set));
                    break;
                default:
                    store.SetFloat(key, Float(i, set));
                    break;
            }
        }
    }

    /// <summary>'A' or 'B' when the store holds all of that set's entries with their values; otherwise null.</summary>
    public static char? Identify(IPreferencesStore store)
    {
        if (Holds(store, 'A'))
        {
            return 'A';
        }

        return Holds(store, 'B') ? 'B' : null;
    }

    private static bool Holds(IPreferencesStore store, char set)
    {
        char other = set == 'A' ? 'B' : 'A';
        for (int i = 0; i < Count; i++)
        {
            string key = Key(i, set);
            bool same = (i % 3) switch
            {
                0 => store.GetString(key, "?") == Text(i, set),
                1 => store.HasKey(key) && store.GetInt(key) == Integer(i, set),
                _ => store.HasKey(key) && BitConverter.SingleToInt32Bits(store.GetFloat(key)) == BitConverter.SingleToInt32Bits(Float(i, set)),
            };
            if (!same || store.HasKey(Key(i, other)))
            {
                return false;
            }
        }

        return true;
    }

    private static string Key(int i, char set) => string.Create(CultureInfo.InvariantCulture, $"entry {i:00} ключ-{set}");

    private static string Text(int i, char set) => string.Create(CultureInfo.InvariantCulture, $"value {i} 🪢 \"quoted\"\n-{set}");

    private static int Integer(int i, char set) => (i * 1000) + (set == 'A' ? 1 : 2);

    private static float Float(int i, char set) => i + (set == 'A' ? 0.1f : 0.7f);
}
