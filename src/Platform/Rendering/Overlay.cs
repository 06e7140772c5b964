using System.Numerics;

namespace Platform.Rendering;

/// <summary>Horizontal placement of overlay text relative to its anchor point.</summary>
public enum TextAnchor
{
    Left,
    Center,
    Right,
}

/// <summary>One overlay command: a filled rectangle or a line of text, in screen pixels (origin lower-left).</summary>
public readonly record struct OverlayCommand(Rect Rect, Color Color, string? Text, float FontSize, TextAnchor Anchor);

/// <summary>
/// Screen-space drawing for the current frame, drawn over everything else and cleared after drawing.
/// Debug text and placeholder scenes use it; the UI toolkit draws through its canvases.
/// </summary>
public sealed class Overlay
{
    private readonly List<OverlayCommand> _commands = [];

    public IReadOnlyList<OverlayCommand> Commands => _commands;

    public void DrawRect(Rect rect, Color color) => _commands.Add(new OverlayCommand(rect, color, null, 0f, TextAnchor.Left));

    /// <summary>Text whose baseline-left (or centre, or right) point is at position, fontSize pixels tall.</summary>
    public void DrawText(string text, Vector2 position, float fontSize, Color color, TextAnchor anchor = TextAnchor.Left) =>
        _commands.Add(new OverlayCommand(new Rect(position.X, position.Y, 0f, 0f), color, text, fontSize, anchor));

    public void Clear() => _commands.Clear();
}
