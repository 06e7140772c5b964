namespace IconGenerator;

/// <summary>The icon as a picture: a gold coin, the hemp rope across it with its red middle ribbon.</summary>
internal static class Icon
{
    private readonly record struct Rgba(float R, float G, float B, float A)
    {
        public static Rgba Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
    }

    // The game's own colours: coin face and rim, the rope's hemp, the strength red of the ribbon.
    private static readonly Rgba Face = Rgba.Hex(0xFFC83D);
    private static readonly Rgba Shine = Rgba.Hex(0xFFE08A);
    private static readonly Rgba Rim = Rgba.Hex(0xE09A1A);
    private static readonly Rgba Outline = Rgba.Hex(0x9A5F0C);
    private static readonly Rgba Hemp = Rgba.Hex(0xC8A165);
    private static readonly Rgba HempDark = Rgba.Hex(0x9C7A45);
    private static readonly Rgba Ribbon = Rgba.Hex(0xFC583F);
    private static readonly Rgba RibbonDark = Rgba.Hex(0xC63A26);

    private const int Samples = 4;

    /// <summary>RGBA bytes, rows top to bottom, each pixel the mean of 4x4 samples.</summary>
    public static byte[] Draw(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // -1..1 across the picture, y up.
                        float u = ((x + (sx + 0.5f) / Samples) / size) * 2f - 1f;
                        float v = 1f - ((y + (sy + 0.5f) / Samples) / size) * 2f;
                        var c = Sample(u, v);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }

                int i = (y * size + x) * 4;
                pixels[i + 3] = ToByte(a / (Samples * Samples));
                if (a > 0)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                }
            }
        }

        return pixels;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    private static Rgba Sample(float x, float y)
    {
        // The rope runs from the lower left to the upper right; s along it, t across it.
        const float Diagonal = 0.70710678f;
        float s = (x + y) * Diagonal;
        float t = (y - x) * Diagonal;
        const float RopeHalfWidth = 0.13f;
        if (MathF.Abs(t) < RopeHalfWidth && MathF.Abs(s) < 1.2f)
        {
            if (MathF.Abs(s) < 0.085f && MathF.Abs(t) < RopeHalfWidth * 1.35f)
            {
                return MathF.Abs(s) > 0.06f ? RibbonDark : Ribbon;
            }

            // Twisted strands: stripes slanting across the rope, darker towards its edges.
            float twist = (s * 7f + t * 4f) % 1f;
            if (twist < 0f)
            {
                twist += 1f;
            }

            return twist < 0.3f || MathF.Abs(t) > RopeHalfWidth * 0.82f ? HempDark : Hemp;
        }

        // A thin rope-coloured gap reads as the rope lying on the coin rather than painted on it.
        float d = MathF.Sqrt(x * x + y * y);
        if (MathF.Abs(t) < RopeHalfWidth + 0.025f && d < 0.97f)
        {
            return Outline;
        }

        if (d < 0.74f)
        {
            // Light from the upper left.
            float shine = Math.Clamp((-x + y) * 0.5f + 0.1f, 0f, 1f);
            return d > 0.66f ? Rim : Mix(Face, Shine, shine * 0.7f);
        }

        if (d < 0.9f)
        {
            return Rim;
        }

        return d < 0.97f ? Outline : new Rgba(0, 0, 0, 0);
    }

    private static Rgba Mix(Rgba a, Rgba b, float k) =>
        new(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, 1f);
}
