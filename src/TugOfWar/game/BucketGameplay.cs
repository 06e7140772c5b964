using TBCore.SaveData;

/// <summary>The player's level, experience toward the next level and completed loops of the opponent list.</summary>
public class BucketGameplay : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";

    public const string PLAYER_LEVEL = "PLAYER_LEVEL";
    public const string PLAYER_XP = "PLAYER_XP";
    public const string PLAYER_LOOP = "PLAYER_LOOP";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(PLAYER_LEVEL, this);
        keyBucketDict.Add(PLAYER_XP, this);
        keyBucketDict.Add(PLAYER_LOOP, this);
    }
}
