using Platform.UI;

namespace TBGameplay;

/// <summary>
/// Lets a keyboard key stand in for a finger on the touch area beside it: the key going down is a press and
/// its release the end of that press, raised through <see cref="TouchArea.Input"/> as a touch would be. A key
/// pressed while something covers the middle of the touch area (a pop-up) is ignored, as a tap there would be.
/// </summary>
public sealed class TouchAreaKey : Behaviour
{
    public Key m_key = Key.Space;

    private bool m_pressed;

    protected override void Update()
    {
        // Walk the frame's events, not the key state: a press and release inside one frame are two events.
        var events = Input.FrameEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Key != m_key)
            {
                continue;
            }

            if (e.Kind == InputEventKind.KeyDown && !m_pressed && ReachesTouchArea(SceneObject))
            {
                m_pressed = true;
                TouchArea.SendInputEvent(TouchArea.PressType.DOWN);
            }
            else if (e.Kind == InputEventKind.KeyUp && m_pressed)
            {
                m_pressed = false;
                TouchArea.SendInputEvent(TouchArea.PressType.UP);
            }
        }
    }

    protected override void OnDisable()
    {
        if (m_pressed)
        {
            m_pressed = false;
            TouchArea.SendInputEvent(TouchArea.PressType.UP);
        }
    }

    /// <summary>Whether a press in the middle of the screen would land on the touch area (nothing covers it).</summary>
    internal static bool ReachesTouchArea(SceneObject touchArea)
    {
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var hit = EventSystem.Current.Raycast(centre);
        return hit is not null && hit.SceneObject == touchArea;
    }
}
