namespace Platform.UI;

/// <summary>The horizontal and vertical fractions of an anchor (0 left or bottom, 1 right or top).</summary>
public static class UIAnchorExtensions
{
    public static float Horizontal(this UIAnchor anchor) => ((int)anchor % 3) * 0.5f;

    public static float Vertical(this UIAnchor anchor) => 1f - ((int)anchor / 3) * 0.5f;
}
