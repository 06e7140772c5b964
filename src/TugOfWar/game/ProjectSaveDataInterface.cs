using TBCore.Interface;
using TBCore.SaveData;

/// <summary>Adds the game's buckets to the save data at start-up: its progress (two buckets), then the play options.</summary>
public class ProjectSaveDataInterface : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> bucketsToAdd)
    {
        bucketsToAdd.Add(new BucketGameplaySubmodule());
        bucketsToAdd.Add(new BucketGameplay());
        bucketsToAdd.Add(new BucketPlayOptions());
    }
}
