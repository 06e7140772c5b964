using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A region of a texture, with optional borders (in pixels: left, bottom, right, top) that stay unscaled
/// when the sprite is stretched, so rounded corners keep their shape.
/// </summary>
public sealed class Sprite(string name, Texture2D texture, Rect region, Vector4 border = default)
{
    public string Name { get; } = name;
    public Texture2D Texture { get; } = texture;

    /// <summary>The region in texture pixels, origin at the top-left.</summary>
    public Rect Region { get; } = region;

    /// <summary>Left, bottom, right, top borders in pixels.</summary>
    public Vector4 Border { get; } = border;

    public static Sprite Whole(string name, Texture2D texture, Vector4 border = default) =>
        new(name, texture, new Rect(0, 0, texture.Width, texture.Height), border);
}
