namespace TBCore;

/// <summary>
/// The platform's permission queries. The desktop has no permission dialogs: everything is granted unless a
/// host withholds a permission, as a phone does before the user has answered.
/// </summary>
public static class PlatformPermissions
{
    public const string EXTERNAL_STORAGE_WRITE = "android.permission.WRITE_EXTERNAL_STORAGE";

    private static readonly HashSet<string> s_withheld = new(StringComparer.Ordinal);
    private static readonly List<string> s_requested = [];

    static PlatformPermissions() => StaticResets.Register(static () =>
    {
        s_withheld.Clear();
        s_requested.Clear();
    });

    /// <summary>Every permission asked for since launch, in order.</summary>
    public static IReadOnlyList<string> Requested => s_requested;

    public static bool HasUserAuthorizedPermission(string permission) => !s_withheld.Contains(permission);

    public static void RequestUserPermission(string permission) => s_requested.Add(permission);

    /// <summary>Makes a permission missing until it is granted again.</summary>
    public static void Withhold(string permission, bool withheld = true)
    {
        if (withheld)
        {
            s_withheld.Add(permission);
        }
        else
        {
            s_withheld.Remove(permission);
        }
    }
}
