namespace TBCore.SaveData;

/// <summary>Palette choice; available to games, not created by the framework.</summary>
public class BucketPalette : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_PALETTE";

    public const string COLOR_BLIND_ON = "COLOR_BLIND_ON";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(COLOR_BLIND_ON, this);
    }
}
