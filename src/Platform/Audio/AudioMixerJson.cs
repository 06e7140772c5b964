/*
 * Turns a JSON mixer description into a ready AudioMixer, checking the text as it goes. Parse
 * works strictly in order: groups, then snapshots with their volumes, then the starting snapshot,
 * because each stage looks up what the one before it created. The small readers below it fetch one
 * property each and reject a wrong kind of value. Faults found in the description surface as an
 * InvalidDataException naming the source, so a caller gets either a complete mixer or an
 * exception.
 */
using System.Text.Json;

namespace Platform.Audio;

/// <summary>
/// Reads a mixer description:
/// <c>{ "name": ..., "groups": [ { "name": ..., "parent": ... } ], "snapshots": [ { "name": ..., "volumes": { group: dB } } ], "startSnapshot": ... }</c>.
/// A group a snapshot does not list stays at 0 dB in it.
/// </summary>
internal static class AudioMixerJson
{
    public static AudioMixer Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw Fault(source, $"is not valid JSON ({e.Message})");
        }

        // Elements read from the document are valid only until it is disposed, so the whole build
        // happens inside this block; the mixer keeps only strings and numbers.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fault(source, "must hold a JSON object");
            }

            // Without a name the mixer takes the source's file name: "audio/Main.json" gives
            // "Main".
            var mixer = new AudioMixer(OptionalString(root, "name", source) ?? Path.GetFileNameWithoutExtension(source));
            JsonElement groups = Required(root, "groups", JsonValueKind.Array, source);
            foreach (JsonElement g in groups.EnumerateArray())
            {
                string name = RequiredString(g, "name", source, "a group");
                string? parentName = OptionalString(g, "parent", source);
                AudioMixerGroup? parent = null;
                if (parentName is not null)
                {
                    // Only groups already added can be found, so a parent must stand earlier in
                    // the array. The lookup accepts a path ending and takes the first match:
                    // "Music" finds "Master/Music".
                    parent = mixer.FindGroup(parentName)
                        ?? throw Fault(source, $"names parent '{parentName}' for group '{name}' before defining it");
                }

                try
                {
                    // Throws ArgumentException for a '/' in the name or a path already taken; the
                    // same name under two different parents is fine.
                    mixer.AddGroup(name, parent);
                }
                catch (ArgumentException e)
                {
                    throw Fault(source, e.Message);
                }
            }

            if (mixer.Groups.Count == 0)
            {
                throw Fault(source, "has no groups");
            }

            // Snapshots come after all groups: each one sizes its volume array by the group count,
            // and AddGroup refuses once a snapshot exists.
            if (root.TryGetProperty("snapshots", out JsonElement snapshots))
            {
                if (snapshots.ValueKind != JsonValueKind.Array)
                {
                    throw Fault(source, "has 'snapshots' that is not an array");
                }

                foreach (JsonElement s in snapshots.EnumerateArray())
                {
                    string name = RequiredString(s, "name", source, "a snapshot");
                    if (mixer.FindSnapshot(name) is not null)
                    {
                        throw Fault(source, $"defines snapshot '{name}' twice");
                    }

                    AudioMixerSnapshot snapshot = mixer.AddSnapshot(name);
                    if (!s.TryGetProperty("volumes", out JsonElement volumes))
                    {
                        continue;
                    }

                    if (volumes.ValueKind != JsonValueKind.Object)
                    {
                        throw Fault(source, $"has 'volumes' of snapshot '{name}' that is not an object");
                    }

                    foreach (JsonProperty v in volumes.EnumerateObject())
                    {
                        AudioMixerGroup group = mixer.FindGroup(v.Name)
                            ?? throw Fault(source, $"sets a volume in snapshot '{name}' for unknown group '{v.Name}'");
                        if (v.Value.ValueKind != JsonValueKind.Number)
                        {
                            throw Fault(source, $"gives snapshot '{name}' a volume for '{v.Name}' that is not a number of decibels");
                        }

                        // The snapshot caps the value at MaxDecibels, so 35 is stored as 20. If
                        // two keys lead to the same group, the later one wins.
                        snapshot.SetVolumeDecibels(group, v.Value.GetSingle());
                    }
                }
            }

            string? start = OptionalString(root, "startSnapshot", source);
            // A named snapshot must exist; with no name the first one starts, and with no
            // snapshots the groups keep their initial linear volume of 1.
            AudioMixerSnapshot? first = start is null
                ? (mixer.Snapshots.Count > 0 ? mixer.Snapshots[0] : null)
                : mixer.FindSnapshot(start) ?? throw Fault(source, $"starts with unknown snapshot '{start}'");
            // The new mixer has no renderer yet, so zero seconds writes the volumes straight away;
            // this must follow the filling of the snapshots.
            first?.TransitionTo(0f);
            return mixer;
        }
    }

    private static JsonElement Required(JsonElement obj, string property, JsonValueKind kind, string source)
    {
        if (!obj.TryGetProperty(property, out JsonElement value) || value.ValueKind != kind)
        {
            throw Fault(source, $"needs '{property}' as a JSON {kind.ToString().ToLowerInvariant()}");
        }

        return value;
    }

    private static string RequiredString(JsonElement obj, string property, string source, string what)
    {
        // Checked first because TryGetProperty throws InvalidOperationException on anything but an
        // object.
        if (obj.ValueKind != JsonValueKind.Object)
        {
            throw Fault(source, $"has {what} that is not a JSON object");
        }

        string? value = OptionalString(obj, property, source);
        if (string.IsNullOrEmpty(value))
        {
            throw Fault(source, $"has {what} without a '{property}'");
        }

        return value;
    }

    private static string? OptionalString(JsonElement obj, string property, string source)
    {
        // An explicit null counts as missing, so "parent": null makes a root group.
        if (!obj.TryGetProperty(property, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw Fault(source, $"has '{property}' that is not a text");
        }

        return value.GetString();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Fault(...)".
    /// </summary>
    private static InvalidDataException Fault(string source, string fault) => new($"Mixer description '{source}' {fault}.");
}
