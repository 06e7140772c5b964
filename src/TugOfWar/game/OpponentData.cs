/*
 * Turns the JSON array of opponents into an ordered list, one entry per level. Register ties PATH
 * to a loader that opens ASSET and runs FromFile; Load asks for that same PATH, so registration
 * has to come first.
 */
using TBCore.Utils;

/// <summary>The designers' list of opponents, one per level, read from "data/opponents.json".</summary>
public sealed class OpponentData
{
    public const string ASSET = "data/opponents.json";
    public const string PATH = "Data/Opponents";

    public sealed record Entry(string Name, float MaxHealth, float HealthRegen, int Reward, bool Rotate180, CharacterLook Look);

    public IReadOnlyList<Entry> Opponents { get; private init; } = [];

    public static OpponentData Load() => Resources.Load<OpponentData>(PATH);

    public static void Register() => Resources.Register(PATH, static () => FromFile(DataAssetFile.Open(ASSET)));

    public static OpponentData FromFile(DataAssetFile file)
    {
        var entries = new List<Entry>();
        int i = 0;
        foreach (var element in file.GetArray("opponents"))
        {
            // The index goes into the name, so the third element is parsed as "opponents[2]" of
            // its file.
            var item = DataAssetFile.Parse($"{file.File} opponents[{i}]", element.GetRawText());
            float health = item.GetFloat("maxHealth");
            // Zero is refused too: the opponent's bar divides by maximum health, and its Update
            // stops at 0 health.
            if (health <= 0f)
            {
                throw new DataAssetException($"{file.File}: field \"opponents[{i}].maxHealth\" must be above 0, not {health}");
            }

            entries.Add(new Entry(
                item.GetString("name"),
                health,
                item.GetFloat("healthRegen"),
                item.GetInt("reward"),
                item.GetBool("rotate180", false),
                CharacterLook.FromFile(item, "look")));
            i++;
        }

        // Levels past the end use the last opponent, so one must exist.
        if (entries.Count == 0)
        {
            throw new DataAssetException($"{file.File}: field \"opponents\" must list at least one opponent");
        }

        return new OpponentData { Opponents = entries };
    }
}
