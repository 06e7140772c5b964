/*
 * Maps four audio setting keys to this bucket, whose table BucketBase loads and saves as one
 * preferences entry.
 */
namespace TBCore.SaveData;

/// <summary>The player's music and sound-effect switches and their volumes.</summary>
public class BucketAudio : BucketBase
{
    /// <summary>
    /// Changing this text leaves settings already stored under it unread.
    /// </summary>
    public const string BUCKET_KEY = "Audio";

    public const string MUSIC_ENABLED = "MUSIC_ENABLED";
    public const string SFX_ENABLED = "SFX_ENABLED";
    public const string MUSIC_VOLUME = "MUSIC_VOLUME";
    public const string SFX_VOLUME = "SFX_VOLUME";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        // Add throws on a key already present, so these names must differ from those of any bucket
        // sharing the dictionary.
        keyBucketDict.Add(MUSIC_ENABLED, this);
        keyBucketDict.Add(SFX_ENABLED, this);
        keyBucketDict.Add(MUSIC_VOLUME, this);
        keyBucketDict.Add(SFX_VOLUME, this);
    }
}
