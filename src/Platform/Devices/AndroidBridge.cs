namespace Platform;

/// <summary>A handle on an object of the Android platform, as the bridge hands it out.</summary>
public sealed class AndroidObject(string className, object? native = null)
{
    public string ClassName { get; } = className;

    /// <summary>The platform's own reference; opaque to everything but the bridge.</summary>
    public object? Native { get; } = native;

    public override string ToString() => ClassName;
}

/// <summary>Reaches static fields, object fields and methods of Android platform classes.</summary>
public interface IAndroidBridge
{
    int GetStaticInt(string className, string fieldName);

    AndroidObject? GetStaticObject(string className, string fieldName);

    AndroidObject? GetObject(AndroidObject target, string fieldName);

    /// <summary>Calls an instance method that answers a boolean, with integer arguments.</summary>
    bool CallBool(AndroidObject target, string methodName, params int[] args);
}

/// <summary>The engine's bridge to the Android platform; none when the game runs elsewhere.</summary>
public static class AndroidBridge
{
    /// <summary>The engine's activity class on Android; its static "currentActivity" is the running activity.</summary>
    public const string PlayerActivityClass = "platform.player.PlayerActivity";

    /// <summary>The activity's field holding the view the engine draws into.</summary>
    public const string PlayerViewField = "mPlayerView";

    static AndroidBridge()
    {
        StaticResets.Register(static () => Current = null);
    }

    /// <summary>Set by the Android host; none on the desktop and headless hosts.</summary>
    public static IAndroidBridge? Current { get; set; }
}
