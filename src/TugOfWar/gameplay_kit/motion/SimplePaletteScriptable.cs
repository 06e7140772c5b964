namespace TBGameplay;

/// <summary>A level's colours: sky top and bottom, ground and its stripes, and an accent.</summary>
public sealed class SimplePaletteScriptable
{
    public Color skyTop = Color.FromHex("#E8F7FF");
    public Color skyBottom = Color.FromHex("#8FD3FF");
    public Color ground = Color.FromHex("#6CCB5F");
    public Color groundStripe = Color.FromHex("#5BB84F");
    public Color accent = Color.FromHex("#FC583F");
}
