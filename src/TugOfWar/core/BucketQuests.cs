/*
 * Maps six quest value keys to this bucket and supplies its preferences key, while the inherited
 * code holds the values and does the loading and saving.
 */
namespace TBCore.SaveData;

/// <summary>Quest state; available to games, not created by the framework.</summary>
public class BucketQuests : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_QUESTS";

    public const string QUEST_COMPLETE = "questComplete";
    public const string QUEST_ACTIVE = "questActive";
    public const string SUBQUEST_COMPLETE = "subQuestComplete";
    public const string SUBQUEST_STEP = "subQuestStep";
    public const string ELEMENT_IS_RUNNING = "elementIsRunning";
    public const string OBJECTIVE_ACCUMULATION = "objectiveAccumulation";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        // Dictionary.Add throws ArgumentException on a key already present, so these texts must
        // differ from those of every other bucket filling the same map.
        keyBucketDict.Add(QUEST_COMPLETE, this);
        keyBucketDict.Add(QUEST_ACTIVE, this);
        keyBucketDict.Add(SUBQUEST_COMPLETE, this);
        keyBucketDict.Add(SUBQUEST_STEP, this);
        keyBucketDict.Add(ELEMENT_IS_RUNNING, this);
        keyBucketDict.Add(OBJECTIVE_ACCUMULATION, this);
    }
}
