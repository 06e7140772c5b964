namespace Platform.UI;

/// <summary>Insets in canvas units from each edge of a rectangle.</summary>
public readonly record struct RectPadding(float Left = 0f, float Right = 0f, float Top = 0f, float Bottom = 0f);
