namespace Platform.UI;

/// <summary>One of nine places in a rectangle, for text alignment and child alignment.</summary>
public enum UIAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
