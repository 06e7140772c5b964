using TBCore.Utils;

namespace TBGameplay;

/// <summary>Palettes by level, repeating over the levels.</summary>
public sealed class SimplePaletteManager : MonoSingleton<SimplePaletteManager>
{
    internal List<SimplePaletteScriptable> m_palettes = [];

    public override void Init()
    {
    }

    /// <summary>The palette at levelIndex modulo the number of palettes; the list must not be empty.</summary>
    public SimplePaletteScriptable GetPaletteForLevel(int levelIndex) => m_palettes[levelIndex % m_palettes.Count];
}
