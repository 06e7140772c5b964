namespace Platform.Audio;

/// <summary>A named bus of an <see cref="AudioMixer"/>; its volume multiplies that of every group above it.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
        Path = parent is null ? name : parent.Path + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>The names from the root down, joined by '/': "Master/Music".</summary>
    public string Path { get; }

    /// <summary>Position in the mixer's group order.</summary>
    public int Index { get; }

    /// <summary>The group's own linear volume as it stands now (snapshots move it).</summary>
    public float Volume => Mixer.GetLocalVolume(Index);

    public override string ToString() => Path;
}
