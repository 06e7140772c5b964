using TBCore.Utils;

namespace TBGameplay;

/// <summary>A designer's level table: per level, the experience that ends it and its reward.</summary>
public sealed class ExpData
{
    [Serializable]
    public struct LevelData
    {
        public int nextLevelXP;
        public int reward;
    }

    public LevelData[] levelData = [];

    /// <summary>Reads a table from a data file: "levelData", a list of { "nextLevelXP", "reward" }.</summary>
    public static ExpData FromAsset(string assetPath) => FromFile(DataAssetFile.Open(assetPath));

    public static ExpData FromFile(DataAssetFile file)
    {
        var levels = new List<LevelData>();
        int i = 0;
        foreach (var entry in file.GetArray("levelData"))
        {
            var entryFile = DataAssetFile.Parse($"{file.File} levelData[{i}]", entry.GetRawText());
            levels.Add(new LevelData { nextLevelXP = entryFile.GetInt("nextLevelXP"), reward = entryFile.GetInt("reward") });
            i++;
        }

        return new ExpData { levelData = levels.ToArray() };
    }
}
