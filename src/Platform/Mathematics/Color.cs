/*
 * Holds a colour as plain floats, with parsing, blending and scaling that return new values. The
 * components are not clamped on construction or by the operators, so results can leave the 0 to 1
 * range.
 */
using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>A colour as four 32-bit floats, red, green, blue and alpha, each 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 235f / 255f, 4f / 255f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f);
    public static Color Magenta => new(1f, 0f, 1f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; anything else is an error naming the text.</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        // The leading # is optional: "FF8000" parses the same as "#FF8000".
        var digits = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        if ((digits.Length != 6 && digits.Length != 8)
            || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint value))
        {
            throw new FormatException($"\"{hex}\" is not a colour of the form #RRGGBB or #RRGGBBAA");
        }

        // Six digits carry no alpha, so they move up one byte and full alpha fills the gap,
        // letting both forms share the unpacking below. "#FF8000" becomes 0xFF8000FF, giving red
        // 1, green 128/255, blue 0 and alpha 1.
        if (digits.Length == 6)
        {
            value = (value << 8) | 0xFF;
        }

        return new Color(
            ((value >> 24) & 0xFF) / 255f,
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
    }

    /// <summary>Linear blend from a to b; t is clamped to [0, 1].</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled along with the colour; to change the colour alone, restore it with
    /// WithAlpha.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);
}
