namespace TBCore;

/// <summary>The platform's permission queries. The desktop has no permission dialogs: everything is granted.</summary>
public static class PlatformPermissions
{
    public const string EXTERNAL_STORAGE_WRITE = "android.permission.WRITE_EXTERNAL_STORAGE";

    public static bool HasUserAuthorizedPermission(string permission) => true;

    public static void RequestUserPermission(string permission)
    {
    }
}
