namespace TBCore.SaveData;

/// <summary>Mission progress; available to games, not created by the framework.</summary>
public class BucketMission : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_MISSION";

    public const string CURRENT_QUEST_INDEX = "current_quest_index";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(CURRENT_QUEST_INDEX, this);
    }
}
