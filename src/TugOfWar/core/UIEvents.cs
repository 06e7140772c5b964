/*
 * Relays the open pop-up count from PopUpBase to subscribers. PopUpBase changes its count before
 * sending, so the first pop-up shown reports 1 and closing the last one reports 0.
 */
namespace TBCore.Events;

/// <summary>Pop-ups opening and closing, with the number still open.</summary>
public static class UIEvents
{
    public delegate void IntDelegate(int totalActivePopUps);

    /// <summary>
    /// Static events keep their handlers alive, so a reset drops them; otherwise earlier
    /// subscribers would still be called.
    /// </summary>
    static UIEvents() => StaticResets.Register(static () =>
    {
        PopUpShown = null;
        PopUpClosed = null;
    });

    public static event IntDelegate? PopUpShown;

    public static event IntDelegate? PopUpClosed;

    public static void SendPopUpShown(int totalActivePopUps) => PopUpShown?.Invoke(totalActivePopUps);

    public static void SendPopUpClosed(int totalActivePopUps) => PopUpClosed?.Invoke(totalActivePopUps);
}
