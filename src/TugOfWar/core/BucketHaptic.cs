/*
 * Routes one haptics key to its own save bucket through the dictionary that AddKeys fills.
 */
namespace TBCore.SaveData;

/// <summary>The player's haptics switch.</summary>
public class BucketHaptic : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_HAPTIC_MANAGER";

    public const string HAPTIC_ENABLED = "haptic_enabled";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        // Add throws on a duplicate key, so no other bucket sharing this dictionary may register
        // the same text.
        keyBucketDict.Add(HAPTIC_ENABLED, this);
    }
}
