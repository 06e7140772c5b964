/// <summary>Pointer position in screen widths on both axes.</summary>
public static class InputExtension
{
    // Both axes over the width, so one unit is one screen width either way.
    public static Vector2 unescaledMousePosition
    {
        get
        {
            Vector2 pointer = Input.PointerPosition;
            return new Vector2(pointer.X / Screen.Width, pointer.Y / Screen.Width);
        }
    }
}
