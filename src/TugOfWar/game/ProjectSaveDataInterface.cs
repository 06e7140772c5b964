using TBCore.Interface;
using TBCore.SaveData;

/// <summary>Adds the game's two buckets to the save data at start-up.</summary>
public class ProjectSaveDataInterface : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        bucketsToAdd.Add(new BucketGameplaySubmodule());
        bucketsToAdd.Add(new BucketGameplay());
    }
}
