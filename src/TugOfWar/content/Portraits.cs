/*
 * Supplies one portrait sprite per opponent and paints the pictures on the CPU. All creates blank
 * sprites once and shares them, so painting into a sprite's texture later changes it wherever it
 * is shown. PaintInto draws a simple face from a look, while Compose lays a rendered model over a
 * background disc. Both clear the texture, layer shapes through Fill, trim the result with
 * MaskToDisc and finish with MarkChanged.
 */
using Platform.Rendering;

/// <summary>
/// Faces of the opponents for the versus panel. The sprites are made once, clear, and shared, so a portrait
/// made later shows on every panel: the portrait studio paints each from the opponent's look (skin, hair,
/// headwear and expression on a disc of its shirt colour) after start-up and, where a renderer is at hand,
/// draws the opponent's own model over it. Entry i shows opponent i modulo the list, so the entry after the
/// last one is the first opponent of the next loop.
/// </summary>
public static class Portraits
{
    /// <summary>
    /// The pixel loops run to this size without looking at the texture, which is why Compose and
    /// PaintInto reject other dimensions.
    /// </summary>
    public const int SIZE = 256;

    private static List<Sprite>? s_sprites;

    /// <summary>
    /// Drops the cache on a static reset, so the next call to All reads the opponents again and
    /// makes new sprites.
    /// </summary>
    static Portraits() => StaticResets.Register(static () => s_sprites = null);

    public static List<Sprite> All()
    {
        if (s_sprites is null)
        {
            var data = OpponentData.Load();
            s_sprites = [];
            for (int i = 0; i < data.Opponents.Count; i++)
            {
                var entry = data.Opponents[i];
                s_sprites.Add(Sprite.Whole(entry.Name, new Texture2D("Portrait", SIZE, SIZE)));
            }

            // Adds the same sprite object again, not a copy, so painting the first opponent also
            // updates the last entry. Three opponents give four entries. OpponentData.FromFile
            // refuses an empty list, so entry 0 exists.
            s_sprites.Add(s_sprites[0]);
        }

        // Callers get their own list and may change it without touching the cache; the sprites
        // inside are still the shared ones.
        return [.. s_sprites];
    }

    /// <summary>
    /// Puts a drawn picture of the model (straight alpha, clear around it) on the portrait's background disc;
    /// the disc's edge trims it.
    /// </summary>
    public static void Compose(Texture2D portrait, CharacterLook look, Texture2D model)
    {
        if (model.Width != SIZE || model.Height != SIZE || portrait.Width != SIZE || portrait.Height != SIZE)
        {
            throw new ArgumentException($"Portraits are {SIZE}x{SIZE}; got {portrait.Width}x{portrait.Height} from a {model.Width}x{model.Height} picture", nameof(model));
        }

        Array.Clear(portrait.Pixels);
        var c = new Vector2(SIZE / 2f, SIZE / 2f);
        Disc(portrait, c, 128f, Mix(look.Shirt, Color.White, 0.55f));
        // This larger, stronger tint is centred at y 168 and reaches up to y 18, leaving a paler
        // crescent at the top. It spills past the portrait's disc until the mask trims it.
        Disc(portrait, c + new Vector2(0f, 40f), 150f, Mix(look.Shirt, Color.White, 0.35f));
        var pixels = portrait.Pixels;
        var over = model.Pixels;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            // Pixels are four bytes with alpha last. For example, a model value of 100 with alpha
            // 128 over a background of 200 gives about 150.
            float a = over[i + 3] / 255f;
            if (a <= 0f)
            {
                continue;
            }

            pixels[i] = Blend(pixels[i], over[i] / 255f, a);
            pixels[i + 1] = Blend(pixels[i + 1], over[i + 1] / 255f, a);
            pixels[i + 2] = Blend(pixels[i + 2], over[i + 2] / 255f, a);
            // Keeping the larger alpha leaves the background solid where the model is only partly
            // opaque.
            pixels[i + 3] = (byte)Math.Max(pixels[i + 3], over[i + 3]);
        }

        MaskToDisc(portrait);
        portrait.MarkChanged();
    }

    public static Texture2D Paint(CharacterLook look) => PaintInto(new Texture2D("Portrait", SIZE, SIZE), look);

    /// <summary>Paints the look over whatever the portrait held.</summary>
    public static Texture2D PaintInto(Texture2D texture, CharacterLook look)
    {
        if (texture.Width != SIZE || texture.Height != SIZE)
        {
            throw new ArgumentException($"Portraits are {SIZE}x{SIZE}; got {texture.Width}x{texture.Height}", nameof(texture));
        }

        // Fill blends over what is there and never lowers alpha, so an earlier picture would show
        // through without this. The shapes after it are painted back to front, and their order is
        // the layering.
        Array.Clear(texture.Pixels);
        var c = new Vector2(SIZE / 2f, SIZE / 2f);
        Disc(texture, c, 128f, Mix(look.Shirt, Color.White, 0.35f));
        Disc(texture, c + new Vector2(0f, 150f), 120f, look.Shirt);
        // The head's centre is at (128, 116). Its disc reaches down to y 194 and the shirt starts
        // at y 158, so the head overlaps the shirt and no gap shows.
        var head = c + new Vector2(0f, -12f);
        Disc(texture, head, 78f, look.Skin);
        switch (look.Headwear)
        {
            // A cap or helmet takes the place of the hair, at a slightly larger radius; other
            // looks get hair first and any headband or crown over it.
            case "cap":
            case "helmet":
                Cap(texture, head, 82f, look.HeadwearColor);
                break;
            default:
                Cap(texture, head, 80f, look.Hair);
                if (look.Headwear == "headband")
                {
                    // Covers y 64 to 92, ending exactly where Cap cuts off the hair.
                    Band(texture, head.Y - 38f, 14f, head.X, 80f, look.HeadwearColor);
                }
                else if (look.Headwear == "crown")
                {
                    // Covers y 8 to 60, so it overlaps the top of the hair at y 36. The crown has
                    // a fixed gold and ignores HeadwearColor.
                    Band(texture, head.Y - 82f, 26f, head.X, 44f, Color.FromHex("#FFC83D"));
                }

                break;
        }

        var ink = Color.FromHex("#2B2B3A");
        Disc(texture, head + new Vector2(-26f, -6f), 10f, ink);
        Disc(texture, head + new Vector2(26f, -6f), 10f, ink);
        Disc(texture, head + new Vector2(-44f, 18f), 11f, Color.FromHex("#FF9C8A"));
        Disc(texture, head + new Vector2(44f, 18f), 11f, Color.FromHex("#FF9C8A"));
        var mouth = Color.FromHex("#7A2E2E");
        switch (look.Face)
        {
            case "frown":
                Band(texture, head.Y + 34f, 5f, head.X, 18f, mouth);
                break;
            case "determined":
                Band(texture, head.Y + 30f, 5f, head.X, 16f, mouth);
                break;
            case "grin":
                Disc(texture, head + new Vector2(0f, 30f), 20f, mouth);
                Band(texture, head.Y + 22f, 5f, head.X, 14f, Color.White);
                break;
            // An unknown expression gets a small open mouth and raises no error.
            default:
                Disc(texture, head + new Vector2(0f, 28f), 13f, mouth);
                break;
        }

        MaskToDisc(texture);
        texture.MarkChanged();
        return texture;
    }

    // Only the disc shows: outside it is clear.
    private static void MaskToDisc(Texture2D texture)
    {
        var c = new Vector2(SIZE / 2f, SIZE / 2f);
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c);
                // Fully kept up to 126.5 from the centre and gone from 127.5, which gives a soft
                // edge one pixel wide. Only alpha is scaled; the colours stay as painted.
                float coverage = Math.Clamp(127.5f - d, 0f, 1f);
                int i = (y * SIZE + x) * 4 + 3;
                texture.Pixels[i] = (byte)(texture.Pixels[i] * coverage);
            }
        }
    }

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    // Image rows run top-down: y grows downward here.
    private static void Disc(Texture2D texture, Vector2 centre, float radius, Color colour) =>
        Fill(texture, (x, y) => radius + 0.5f - Vector2.Distance(new Vector2(x, y), centre), colour);

    private static void Cap(Texture2D texture, Vector2 centre, float radius, Color colour) =>
        Fill(texture, (x, y) => MathF.Min(radius + 0.5f - Vector2.Distance(new Vector2(x, y), centre), centre.Y - 24f - y), colour);

    private static void Band(Texture2D texture, float y, float halfHeight, float centreX, float halfWidth, Color colour) =>
        Fill(texture, (px, py) => MathF.Min(halfHeight - MathF.Abs(py - y), halfWidth - MathF.Abs(px - centreX)), colour);

    /// <summary>
    /// The callback returns how far a point lies inside the shape, and clamping that to 0..1 gives
    /// the pixel's coverage. For a disc of radius 78, a pixel centre 77.5 away is full, 78 is half
    /// and 78.5 is empty.
    /// </summary>
    private static void Fill(Texture2D texture, Func<float, float, float> inside, Color colour)
    {
        var pixels = texture.Pixels;
        for (int y = 0; y < SIZE; y++)
        {
            for (int x = 0; x < SIZE; x++)
            {
                float coverage = Math.Clamp(inside(x + 0.5f, y + 0.5f), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                int i = (y * SIZE + x) * 4;
                float a = coverage * colour.A;
                pixels[i] = Blend(pixels[i], colour.R, a);
                pixels[i + 1] = Blend(pixels[i + 1], colour.G, a);
                pixels[i + 2] = Blend(pixels[i + 2], colour.B, a);
                pixels[i + 3] = (byte)Math.Max(pixels[i + 3], (int)(a * 255f));
            }
        }
    }

    private static byte Blend(byte under, float over, float alpha) => (byte)Math.Clamp((int)MathF.Round(under * (1f - alpha) + over * 255f * alpha), 0, 255);
}
