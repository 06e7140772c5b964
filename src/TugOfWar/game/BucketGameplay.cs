using TBCore.SaveData;

/// <summary>The player's level, experience toward the next level, completed loops of the opponent list, and whether the first pull was made.</summary>
public class BucketGameplay : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";

    public const string PLAYER_LEVEL = "PLAYER_LEVEL";
    public const string PLAYER_XP = "PLAYER_XP";
    public const string PLAYER_LOOP = "PLAYER_LOOP";

    /// <summary>The player has pulled at least once, so the first screen's hint is not shown again.</summary>
    public const string FIRST_PULL_DONE = "FIRST_PULL_DONE";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(PLAYER_LEVEL, this);
        keyBucketDict.Add(PLAYER_XP, this);
        keyBucketDict.Add(PLAYER_LOOP, this);
        keyBucketDict.Add(FIRST_PULL_DONE, this);
    }
}
