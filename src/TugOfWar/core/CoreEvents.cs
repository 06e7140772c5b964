/*
 * Relays back-button, pause and quit notices synchronously: a Send method calls the subscribers of
 * its event on the caller's thread, and does nothing when there are none. High and low priority
 * are separate events, so the caller decides their order by which Send method it calls first.
 */
namespace TBCore.Events;

/// <summary>The core's application-wide events: back button, pause and quit in two priorities.</summary>
public static class CoreEvents
{
    public delegate void BasicDelegate();

    public delegate void BoolDelegate(bool paused);

    static CoreEvents()
    {
        // Only the declaring class may assign null to an event; doing so drops all its subscribers
        // at once.
        StaticResets.Register(static () =>
        {
            SystemBackPressed = null;
            highPriorityAppPause = null;
            lowPriorityAppPause = null;
            highPriorityAppQuit = null;
            lowPriorityAppQuit = null;
        });
    }

    /// <summary>The device back button; nothing on the desktop raises it.</summary>
    public static event BasicDelegate? SystemBackPressed;

    public static event BoolDelegate? highPriorityAppPause;

    public static event BoolDelegate? lowPriorityAppPause;

    public static event BasicDelegate? highPriorityAppQuit;

    public static event BasicDelegate? lowPriorityAppQuit;

    public static void SendSystemBackPressed() => SystemBackPressed?.Invoke();

    public static void SendHighPriorityAppPause(bool paused) => highPriorityAppPause?.Invoke(paused);

    public static void SendLowPriorityAppPause(bool paused) => lowPriorityAppPause?.Invoke(paused);

    public static void SendHighPriorityAppQuit() => highPriorityAppQuit?.Invoke();

    public static void SendLowPriorityAppQuit() => lowPriorityAppQuit?.Invoke();
}
