/*
 * Registers one value key in a key-to-bucket map and names the preferences entry that the
 * inherited load and save code reads and writes.
 */
namespace TBCore.SaveData;

/// <summary>The device's own values.</summary>
public class BucketDevice : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_DEVICE";

    public const string VENDOR_ID = "vendor_id";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        keyBucketDict.Add(VENDOR_ID, this);
    }

    public override void ProcessDataFromDisk()
    {
    }
}
