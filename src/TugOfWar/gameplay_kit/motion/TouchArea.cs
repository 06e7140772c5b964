using Platform.UI;

namespace TBGameplay;

/// <summary>
/// An invisible UI surface that tells every subscriber of <see cref="Input"/> when a press starts on it and
/// when that press ends. Every touch area shares the one list.
/// </summary>
public sealed class TouchArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum PressType
    {
        DOWN = 0,
        UP = 1,
    }

    public delegate void InputEvent(PressType press);

    static TouchArea() => StaticResets.Register(static () => Input = null);

    /// <summary>Subscribing and unsubscribing swap the list and retry when another writer got in between.</summary>
    public static event InputEvent? Input;

    public static void SendInputEvent(PressType press) => Input?.Invoke(press);

    public void OnPointerDown(PointerEventData eventData) => SendInputEvent(PressType.DOWN);

    public void OnPointerUp(PointerEventData eventData) => SendInputEvent(PressType.UP);
}
