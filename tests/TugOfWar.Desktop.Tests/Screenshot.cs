using StbImageSharp;

namespace TugOfWar.Desktop.Tests;

/// <summary>A screenshot the program wrote, read back for checks on what it shows.</summary>
internal static class Screenshot
{
    public static ImageResult Load(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    /// <summary>The share of pixels in a rectangle (fractions from the top-left) that pass a test.</summary>
    public static float Share(ImageResult image, float x0, float y0, float x1, float y1, Func<byte, byte, byte, bool> test)
    {
        int hits = 0;
        int total = 0;
        for (int y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
        {
            for (int x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x++)
            {
                int i = (y * image.Width + x) * 3;
                total++;
                if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2]))
                {
                    hits++;
                }
            }
        }

        return total == 0 ? 0f : (float)hits / total;
    }
}
