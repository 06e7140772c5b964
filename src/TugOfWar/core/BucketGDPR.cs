namespace TBCore.SaveData;

/// <summary>Consent records; both keys take a sub-key. Available to games, not created by the framework.</summary>
public class BucketGDPR : BucketBase
{
    public const string BUCKET_KEY = "GDPR";

    public const string AGREED = "agreed_";
    public const string TIME_AGREED = "time_agreed_";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(AGREED, this);
        keyBucketDict.Add(TIME_AGREED, this);
    }
}
