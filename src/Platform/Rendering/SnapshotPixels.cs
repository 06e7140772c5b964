namespace Platform.Rendering;

/// <summary>Turns what a backend read back from an off-screen picture into a snapshot's texture.</summary>
public static class SnapshotPixels
{
    /// <summary>
    /// Averages each <paramref name="factor"/> by <paramref name="factor"/> block of RGBA samples (rows bottom-up,
    /// as a framebuffer leaves them, <paramref name="sampleWidth"/> wide) into one pixel of
    /// <paramref name="target"/> (rows top-down). The samples are premultiplied, as blending over a clear
    /// target leaves them; the texture gets straight alpha.
    /// </summary>
    public static void Downsample(ReadOnlySpan<byte> samples, int sampleWidth, int factor, Texture2D target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (factor < 1 || sampleWidth < target.Width * factor || samples.Length < sampleWidth * target.Height * factor * 4)
        {
            throw new ArgumentException($"{samples.Length} bytes of samples {sampleWidth} wide do not cover {target.Width}x{target.Height} pixels at {factor}x{factor} samples each");
        }

        var pixels = target.Pixels;
        int blockArea = factor * factor;
        for (int y = 0; y < target.Height; y++)
        {
            int sourceRow = (target.Height - 1 - y) * factor;
            for (int x = 0; x < target.Width; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < factor; sy++)
                {
                    int o = ((sourceRow + sy) * sampleWidth + x * factor) * 4;
                    for (int sx = 0; sx < factor; sx++, o += 4)
                    {
                        r += samples[o];
                        g += samples[o + 1];
                        b += samples[o + 2];
                        a += samples[o + 3];
                    }
                }

                int i = (y * target.Width + x) * 4;
                if (a == 0)
                {
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = pixels[i + 3] = 0;
                    continue;
                }

                pixels[i] = (byte)Math.Min(255, r * 255 / a);
                pixels[i + 1] = (byte)Math.Min(255, g * 255 / a);
                pixels[i + 2] = (byte)Math.Min(255, b * 255 / a);
                pixels[i + 3] = (byte)(a / blockArea);
            }
        }
    }
}
