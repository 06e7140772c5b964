using System.Globalization;
using System.Text;
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Desktop;

/// <summary>A rectangle of the desktop in screen units: a window's place or a display's usable area.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;
}

/// <summary>
/// Where the window was when the game last ended: its place and size as a window (kept while fullscreen
/// too, so leaving fullscreen goes back there) and whether it was fullscreen. Kept in a small file of its
/// own in the data folder, apart from the saved game.
/// </summary>
public readonly record struct WindowPlacement(ScreenRect Bounds, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The file is about a hundred bytes; anything much longer is not one the game wrote.</summary>
    public const int MaxFileLength = 4096;

    /// <summary>Window sides are kept within these, as the command line's sizes are.</summary>
    public const int MinSide = 64;

    public const int MaxSide = 16384;

    // At least this much of the window (or all of a smaller one) must show on a display to be reachable.
    private const int VisibleWidth = 100;
    private const int VisibleHeight = 50;

    /// <summary>
    /// The placement as it can be shown on these displays: kept where it was if enough of it shows on
    /// one of them, otherwise centred on the first (the primary display); either way no larger than the
    /// display it lands on. With no display known it is left as it is.
    /// </summary>
    public WindowPlacement OnScreen(IReadOnlyList<ScreenRect> displays)
    {
        ArgumentNullException.ThrowIfNull(displays);
        if (displays.Count == 0)
        {
            return this;
        }

        ScreenRect window = Bounds;
        for (int i = 0; i < displays.Count; i++)
        {
            if (Shows(window, displays[i]))
            {
                return this with { Bounds = Fit(window, displays[i], centre: false) };
            }
        }

        return this with { Bounds = Fit(window, displays[0], centre: true) };
    }

    private static bool Shows(ScreenRect window, ScreenRect display)
    {
        int width = Math.Min(window.Right, display.Right) - Math.Max(window.X, display.X);
        int height = Math.Min(window.Bottom, display.Bottom) - Math.Max(window.Y, display.Y);
        return width >= Math.Min(VisibleWidth, window.Width) && height >= Math.Min(VisibleHeight, window.Height);
    }

    // Shrinks the window into the display keeping its shape, and moves it fully onto it when asked to centre or when it spills over.
    private static ScreenRect Fit(ScreenRect window, ScreenRect display, bool centre)
    {
        int width = window.Width;
        int height = window.Height;
        if (width > display.Width || height > display.Height)
        {
            double scale = Math.Min(display.Width / (double)width, display.Height / (double)height);
            width = Math.Max(MinSide, (int)(width * scale));
            height = Math.Max(MinSide, (int)(height * scale));
        }

        int x = window.X;
        int y = window.Y;
        if (centre)
        {
            x = display.X + (display.Width - width) / 2;
            y = display.Y + (display.Height - height) / 2;
        }
        else if (width != window.Width || height != window.Height)
        {
            x = Math.Clamp(x, display.X, Math.Max(display.X, display.Right - width));
            y = Math.Clamp(y, display.Y, Math.Max(display.Y, display.Bottom - height));
        }

        return new ScreenRect(x, y, width, height);
    }

    /// <summary>The placement kept in <paramref name="folder"/>, or none: none kept yet, or a damaged file, which is named in a warning and then ignored.</summary>
    public static WindowPlacement? Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        byte[]? bytes;
        string? problem;
        try
        {
            bytes = DataFolderFiles.ReadRegular(path, MaxFileLength, LinuxStorageCalls.ForThisSystem, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the window's place from '{path}' ({e.Message}); the window opens at its default place.");
            return null;
        }

        if (bytes is null)
        {
            return null;
        }

        string? fault = problem;
        if (fault is null && TryParse(Encoding.UTF8.GetString(bytes), out WindowPlacement placement, out fault))
        {
            return placement;
        }

        Log.Warning($"The window's place in '{path}' is damaged ({fault}); the window opens at its default place.");
        return null;
    }

    /// <summary>Parses the file's text; <paramref name="fault"/> says what is wrong when it cannot.</summary>
    public static bool TryParse(string text, out WindowPlacement placement, out string? fault)
    {
        placement = default;
        try
        {
            using var document = JsonDocument.Parse(text);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                fault = "not a JSON object";
                return false;
            }

            if (!TryInt(root, "x", int.MinValue / 2, int.MaxValue / 2, out int x, out fault)
                || !TryInt(root, "y", int.MinValue / 2, int.MaxValue / 2, out int y, out fault)
                || !TryInt(root, "width", MinSide, MaxSide, out int width, out fault)
                || !TryInt(root, "height", MinSide, MaxSide, out int height, out fault))
            {
                return false;
            }

            bool fullscreen = false;
            if (root.TryGetProperty("fullscreen", out JsonElement full))
            {
                if (full.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    fault = "'fullscreen' is not true or false";
                    return false;
                }

                fullscreen = full.GetBoolean();
            }

            placement = new WindowPlacement(new ScreenRect(x, y, width, height), fullscreen);
            fault = null;
            return true;
        }
        catch (JsonException e)
        {
            fault = $"not valid JSON at line {(e.LineNumber ?? 0) + 1}";
            return false;
        }
    }

    private static bool TryInt(JsonElement root, string name, int min, int max, out int value, out string? fault)
    {
        value = 0;
        if (!root.TryGetProperty(name, out JsonElement element) || element.ValueKind != JsonValueKind.Number)
        {
            fault = $"no number '{name}'";
            return false;
        }

        if (!element.TryGetInt32(out value) || value < min || value > max)
        {
            fault = $"'{name}' is {element.GetRawText()}, outside {min}..{max}";
            return false;
        }

        fault = null;
        return true;
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", Bounds.X);
            writer.WriteNumber("y", Bounds.Y);
            writer.WriteNumber("width", Bounds.Width);
            writer.WriteNumber("height", Bounds.Height);
            writer.WriteBoolean("fullscreen", Fullscreen);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Writes the placement to <paramref name="folder"/> (whole or not at all); a failure is a warning, never lost game data.</summary>
    public void Save(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // Created new and renamed into place: a link planted at the name is replaced, never written through.
            DataFolderFiles.Replace(path, Encoding.UTF8.GetBytes(ToJson()), LinuxStorageCalls.ForThisSystem, lasting: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot keep the window's place in '{path}': {e.Message}");
        }
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Bounds.Width}x{Bounds.Height} at {Bounds.X},{Bounds.Y}{(Fullscreen ? ", fullscreen" : "")}");
}
