namespace TugOfWar.Tests.Haptics;

/// <summary>An Android bridge that answers the look-ups of the haptics back end and records every call.</summary>
public sealed class FakeAndroidBridge : IAndroidBridge
{
    public const int VIRTUAL_KEY = 1;

    public readonly AndroidObject Activity = new("activity");
    public readonly AndroidObject View = new("view");

    public List<string> Lookups { get; } = [];

    /// <summary>Every method call: target, method, arguments, with the game time it came at.</summary>
    public List<(AndroidObject Target, string Method, int[] Args, float At)> Calls { get; } = [];

    public int GetStaticInt(string className, string fieldName)
    {
        Lookups.Add($"{className}.{fieldName}");
        return className == "android.view.HapticFeedbackConstants" && fieldName == "VIRTUAL_KEY" ? VIRTUAL_KEY : -1;
    }

    public AndroidObject? GetStaticObject(string className, string fieldName)
    {
        Lookups.Add($"{className}.{fieldName}");
        return className == AndroidBridge.PlayerActivityClass && fieldName == "currentActivity" ? Activity : null;
    }

    public AndroidObject? GetObject(AndroidObject target, string fieldName)
    {
        Lookups.Add($"{target}.{fieldName}");
        return target == Activity && fieldName == AndroidBridge.PlayerViewField ? View : null;
    }

    public bool CallBool(AndroidObject target, string methodName, params int[] args)
    {
        Calls.Add((target, methodName, args, Time.GameTime));
        return true;
    }
}
