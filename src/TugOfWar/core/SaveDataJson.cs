using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace TBCore.SaveData;

/// <summary>
/// The stored forms of list and map values, generated at build time so they read and write the same in a
/// trimmed or natively compiled program. A list or map of another element type has no stored form: add it here.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SaveDataManager.ListSaveHolder<int>))]
[JsonSerializable(typeof(SaveDataManager.ListSaveHolder<long>))]
[JsonSerializable(typeof(SaveDataManager.ListSaveHolder<float>))]
[JsonSerializable(typeof(SaveDataManager.ListSaveHolder<double>))]
[JsonSerializable(typeof(SaveDataManager.ListSaveHolder<bool>))]
[JsonSerializable(typeof(SaveDataManager.ListSaveHolder<string>))]
[JsonSerializable(typeof(SaveDataManager.ListSaveHolder<object>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<string, int>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<string, long>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<string, float>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<string, double>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<string, bool>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<string, string>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<int, int>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<int, long>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<int, float>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<int, double>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<int, bool>))]
[JsonSerializable(typeof(SaveDataManager.TemplateDictionary<int, string>))]
internal sealed partial class SaveDataJson : JsonSerializerContext
{
    /// <summary>The generated stored form of <typeparamref name="THolder"/>; throws for a type not listed above.</summary>
    public static JsonTypeInfo<THolder> StoredForm<THolder>(string what) =>
        Default.GetTypeInfo(typeof(THolder)) as JsonTypeInfo<THolder>
        ?? throw new NotSupportedException($"Save data has no stored form for {what}; add it to {nameof(SaveDataJson)}.");
}
