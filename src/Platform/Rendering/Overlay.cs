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

    /// <summary>Lays the commands out as triangles: rectangles in white, text from the default font's atlas.</summary>
    public void LayOut(DrawList2D list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        if (_commands.Count == 0)
        {
            return;
        }

        var atlas = FontAtlas.For(Font.Default);
        for (int i = 0; i < _commands.Count; i++)
        {
            var command = _commands[i];
            list.BeginItem();
            if (command.Text is null)
            {
                list.AddRect(command.Rect, command.Color);
                list.EndItem();
                continue;
            }

            var origin = command.Rect.Min;
            if (command.Anchor != TextAnchor.Left)
            {
                float width = atlas.MeasureLine(command.Text, command.FontSize);
                origin.X -= command.Anchor == TextAnchor.Center ? width * 0.5f : width;
            }

            atlas.AppendLine(list, command.Text, origin, command.FontSize, command.Color);
            list.EndItem();
        }
    }
}
