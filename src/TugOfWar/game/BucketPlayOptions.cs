using TBCore.SaveData;

/// <summary>The player's play options: holding pulls, reduced motion and the text size.</summary>
public class BucketPlayOptions : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_PLAY_OPTIONS";

    /// <summary>1 when a held press keeps pulling, five times a second.</summary>
    public const string HOLD_TO_PULL = "HOLD_TO_PULL";

    /// <summary>1 for no camera shake, fewer particles and no pulsing.</summary>
    public const string REDUCED_MOTION = "REDUCED_MOTION";

    /// <summary>The text size in percent: 100, 125 or 150.</summary>
    public const string TEXT_SIZE = "TEXT_SIZE";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(HOLD_TO_PULL, this);
        keyBucketDict.Add(REDUCED_MOTION, this);
        keyBucketDict.Add(TEXT_SIZE, this);
    }
}
