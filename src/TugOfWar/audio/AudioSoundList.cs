using System.Text.Json;
using Platform.Audio;

namespace TBAudio;

/// <summary>
/// The designer's named sounds. Read from a JSON asset that maps each name to a file in the asset folder
/// and a volume: <c>{ "ButtonPositive": { "file": "sounds/button_positive.wav", "volume": 0.9 } }</c>.
/// Any entry may be left out.
/// </summary>
public class AudioSoundList
{
    public const string DEFAULT_ASSET = "data/AudioSoundList.json";

    /// <summary>
    /// Parse accepts exactly these names, compared with case. A new sound needs a field, a name
    /// here and a case in Set; without the case its reference would land in MusicMenu.
    /// </summary>
    private static readonly string[] s_names =
        ["Example", "ButtonPositive", "ButtonNegative", "AutoButton", "Talk", "NewRecord", "MusicMain", "MusicMenu"];

    /// <summary>
    /// Null when the JSON has no entry of that name, so callers check before use. An entry without
    /// a file gives a reference whose clip is null instead, which the play methods skip silently.
    /// </summary>
    public AudioClipReference? Example;
    public AudioClipReference? ButtonPositive;
    public AudioClipReference? ButtonNegative;
    public AudioClipReference? AutoButton;
    public AudioClipReference? Talk;
    public AudioClipReference? NewRecord;
    public AudioClipReference? MusicMain;
    public AudioClipReference? MusicMenu;

    /// <summary>
    /// Reads the sound list asset and its clips from the asset folder, once: later calls share the first read
    /// (the start-up's check of the designer data reads it before the scene needs it).
    /// </summary>
    public static AudioSoundList LoadFromAssets(string assetPath = DEFAULT_ASSET)
    {
        string path = "Data/" + assetPath;
        if (!Resources.Exists(path))
        {
            Resources.Register(path, () => Parse(Resources.ReadAssetText(assetPath), assetPath, static file => AudioClip.Load(Resources.AssetFile(file))));
        }

        return Resources.Load<AudioSoundList>(path);
    }

    /// <summary>Builds the list from its JSON; <paramref name="loadClip"/> turns a file entry into a clip (each file once).</summary>
    /// <exception cref="InvalidDataException">The JSON is malformed or names an unknown sound; the message names the asset and the entry.</exception>
    public static AudioSoundList Parse(string json, string source, Func<string, AudioClip> loadClip)
    {
        JsonDocument document;
        try
        {
            // Trailing commas and comments are tolerated because the asset is edited by hand.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Sound list '{source}' is not valid JSON ({e.Message}).", e);
        }

        // The document's elements are only valid until it is disposed; the list keeps just
        // strings, numbers and clips taken out of it, so it can be returned from inside the block.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"Sound list '{source}' must hold a JSON object of named sounds.");
            }

            var list = new AudioSoundList();
            // Shared by all entries of this parse: two sounds naming the same path get the same
            // clip but keep their own volumes. Paths are compared exactly, so a different spelling
            // loads again.
            var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
            foreach (JsonProperty entry in document.RootElement.EnumerateObject())
            {
                if (Array.IndexOf(s_names, entry.Name) < 0)
                {
                    throw new InvalidDataException(
                        $"Sound list '{source}' names an unknown sound '{entry.Name}'; the sounds are {string.Join(", ", s_names)}.");
                }

                // If a name occurs twice, the later entry replaces the earlier one.
                list.Set(entry.Name, Reference(entry, source, clips, loadClip));
            }

            return list;
        }
    }

    private static AudioClipReference Reference(JsonProperty entry, string source, Dictionary<string, AudioClip> clips, Func<string, AudioClip> loadClip)
    {
        JsonElement value = entry.Value;
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"Sound list '{source}': '{entry.Name}' must be an object with a file and a volume.");
        }

        var reference = new AudioClipReference();
        if (value.TryGetProperty("volume", out JsonElement volume))
        {
            // The kind is tested first because GetSingle throws on anything but a number. A value
            // too large for a float, such as 1e39, becomes infinity and is refused; there is no
            // upper limit of 1. Without a volume the reference keeps its default of 1.
            if (volume.ValueKind != JsonValueKind.Number || !float.IsFinite(volume.GetSingle()) || volume.GetSingle() < 0f)
            {
                throw new InvalidDataException($"Sound list '{source}': the volume of '{entry.Name}' must be a number of 0 or more.");
            }

            reference.volume = volume.GetSingle();
        }

        // A missing or null file is allowed and leaves the clip null; an empty string or another
        // kind of value is an error.
        if (value.TryGetProperty("file", out JsonElement file) && file.ValueKind != JsonValueKind.Null)
        {
            string? path = file.ValueKind == JsonValueKind.String ? file.GetString() : null;
            if (string.IsNullOrEmpty(path))
            {
                throw new InvalidDataException($"Sound list '{source}': the file of '{entry.Name}' must be a path in the asset folder.");
            }

            if (!clips.TryGetValue(path, out AudioClip? clip))
            {
                // Expected load failures are rethrown as InvalidDataException, so the message
                // names the list and the sound, with the cause kept inside. Other exception types
                // pass through unchanged.
                try
                {
                    clip = loadClip(path);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
                {
                    throw new InvalidDataException($"Sound list '{source}': sound '{entry.Name}' cannot be loaded: {e.Message}", e);
                }

                clips[path] = clip;
            }

            reference.audioClip = clip;
        }

        return reference;
    }

    /// <summary>
    /// Relies on Parse having checked the name: the default branch takes whatever the cases above
    /// do not.
    /// </summary>
    private void Set(string name, AudioClipReference reference)
    {
        switch (name)
        {
            case "Example": Example = reference; break;
            case "ButtonPositive": ButtonPositive = reference; break;
            case "ButtonNegative": ButtonNegative = reference; break;
            case "AutoButton": AutoButton = reference; break;
            case "Talk": Talk = reference; break;
            case "NewRecord": NewRecord = reference; break;
            case "MusicMain": MusicMain = reference; break;
            default: MusicMenu = reference; break;
        }
    }
}
