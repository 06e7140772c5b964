using System.Text.Json;
using Platform.Audio;
using TBAudio;
using TBCore.Utils;

/// <summary>
/// The match's own sounds, read from "data/GameSounds.json": each names a file in the asset folder (or, for
/// a sound with variants, a list of files) and the volume it is played at. A sound left out stays silent.
/// </summary>
public sealed class GameSounds
{
    public const string ASSET = "data/GameSounds.json";
    public const string PATH = "Data/GameSounds";

    private static readonly string[] s_names =
        ["pull", "tiredTap", "coin", "coins", "fall", "levelComplete", "exhausted", "purchase", "levelUp", "music"];

    /// <summary>A landed pull; one variant is picked per pull.</summary>
    public IReadOnlyList<AudioClipReference> Pull { get; private init; } = [];

    /// <summary>A tap that pulls nothing: the player is tired or the opponent is down.</summary>
    public AudioClipReference? TiredTap { get; private init; }

    /// <summary>The small reward that comes every couple of seconds.</summary>
    public AudioClipReference? Coin { get; private init; }

    /// <summary>The bigger reward after a run of taps.</summary>
    public AudioClipReference? Coins { get; private init; }

    public AudioClipReference? Fall { get; private init; }

    public AudioClipReference? LevelComplete { get; private init; }

    public AudioClipReference? Exhausted { get; private init; }

    public AudioClipReference? Purchase { get; private init; }

    public AudioClipReference? LevelUp { get; private init; }

    /// <summary>The match's music after the sound list's main piece, in the order the opponents reach them.</summary>
    public IReadOnlyList<AudioClipReference> Music { get; private init; } = [];

    public static void Register() =>
        Resources.Register(PATH, static () => FromFile(DataAssetFile.Open(ASSET), static file => AudioClip.Load(Resources.AssetFile(file))));

    /// <summary>Builds the sounds from the asset; <paramref name="loadClip"/> turns a file entry into a clip (each file once).</summary>
    /// <exception cref="DataAssetException">An entry is unknown, mistyped, or its file cannot be loaded; the message names the asset and the entry.</exception>
    public static GameSounds FromFile(DataAssetFile file, Func<string, AudioClip> loadClip)
    {
        if (file.Root.ValueKind != JsonValueKind.Object)
        {
            throw new DataAssetException($"{file.File}: must hold an object of named sounds");
        }

        foreach (var entry in file.Root.EnumerateObject())
        {
            if (Array.IndexOf(s_names, entry.Name) < 0)
            {
                throw new DataAssetException($"{file.File}: names an unknown sound \"{entry.Name}\"; the sounds are {string.Join(", ", s_names)}");
            }
        }

        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        AudioClipReference? One(string name) => Variants(file, name, clips, loadClip) switch
        {
            [] => null,
            [var only] => only,
            _ => throw new DataAssetException($"{file.File}: field \"{name}\" plays one file; only \"pull\" and \"music\" list several"),
        };

        return new GameSounds
        {
            Pull = Variants(file, "pull", clips, loadClip),
            TiredTap = One("tiredTap"),
            Coin = One("coin"),
            Coins = One("coins"),
            Fall = One("fall"),
            LevelComplete = One("levelComplete"),
            Exhausted = One("exhausted"),
            Purchase = One("purchase"),
            LevelUp = One("levelUp"),
            Music = Variants(file, "music", clips, loadClip),
        };
    }

    private static AudioClipReference[] Variants(DataAssetFile file, string name, Dictionary<string, AudioClip> clips, Func<string, AudioClip> loadClip)
    {
        if (!file.Has(name))
        {
            return [];
        }

        if (file.Get(name).ValueKind != JsonValueKind.Object)
        {
            throw new DataAssetException($"{file.File}: field \"{name}\" must be an object with a file (or files) and a volume");
        }

        float volume = file.GetFloat($"{name}.volume", 1f);
        if (volume is < 0f or > 1f)
        {
            throw new DataAssetException($"{file.File}: field \"{name}.volume\" must be from 0 to 1, not {volume}");
        }

        var paths = new List<string>();
        if (file.Has($"{name}.files"))
        {
            int i = 0;
            foreach (var item in file.GetArray($"{name}.files"))
            {
                paths.Add(item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } path
                    ? path
                    : throw new DataAssetException($"{file.File}: field \"{name}.files[{i}]\" must be a path in the asset folder"));
                i++;
            }

            if (paths.Count == 0)
            {
                throw new DataAssetException($"{file.File}: field \"{name}.files\" must list at least one file");
            }
        }
        else
        {
            paths.Add(file.GetString($"{name}.file"));
        }

        var references = new AudioClipReference[paths.Count];
        for (int i = 0; i < paths.Count; i++)
        {
            if (!clips.TryGetValue(paths[i], out var clip))
            {
                try
                {
                    clip = loadClip(paths[i]);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
                {
                    throw new DataAssetException($"{file.File}: sound \"{name}\" cannot load \"{paths[i]}\" ({e.Message})", e);
                }

                clips[paths[i]] = clip;
            }

            references[i] = new AudioClipReference { audioClip = clip, volume = volume };
        }

        return references;
    }
}
