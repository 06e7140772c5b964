using TBCore.SaveData;

namespace TBCore.Interface;

/// <summary>The start-up scene's hook through which the game adds its own buckets to the save data.</summary>
public abstract class SaveDataInterface : Component, SaveDataManager.IDelegate
{
    /// <summary>Appends the game's buckets; they load after the framework's, in list order.</summary>
    public abstract void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
}
