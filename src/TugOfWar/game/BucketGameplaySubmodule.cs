using TBCore.SaveData;
using TBGameplay;

/// <summary>The gameplay kit's values: coins, opponent level, upgrade levels (sub-key: upgrade name), time away.</summary>
public class BucketGameplaySubmodule : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAYSUBMODULE";

    public const string SIMPLE_BANK_MONEY = SimpleBank.MONEY_KEY;
    public const string PROGRESS_MANAGER_LEVEL = "progress_manager_level";
    public const string UPGRADE_MANAGER_UPGRADE = "upgrade_manager_upgrade";
    public const string WHILE_AWAY_TIME_STAMP = "while_away_time_stamp";
    public const string UPGRADE_PURCHASED = "upgrade_purchased";
    // The name says count, the stored key says cost; saved data depends on the key as it is.
    public const string UPGRADE_UNAFFORD_COUNT = "upgrade_unafford_cost";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(SIMPLE_BANK_MONEY, this);
        keyBucketDict.Add(PROGRESS_MANAGER_LEVEL, this);
        keyBucketDict.Add(UPGRADE_MANAGER_UPGRADE, this);
        keyBucketDict.Add(WHILE_AWAY_TIME_STAMP, this);
        keyBucketDict.Add(UPGRADE_PURCHASED, this);
        keyBucketDict.Add(UPGRADE_UNAFFORD_COUNT, this);
    }
}
