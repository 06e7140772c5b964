namespace Platform.Audio;

/// <summary>A stored volume for every group of a mixer, in decibels; a mixer moves to it with <see cref="TransitionTo"/>.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly float[] _decibels;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, int groupCount)
    {
        Mixer = mixer;
        Name = name;
        _decibels = new float[groupCount];
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    public float GetVolumeDecibels(AudioMixerGroup group) => _decibels[CheckGroup(group)];

    /// <summary>Sets the group's volume in this snapshot; at or below <see cref="AudioMixer.SilenceDecibels"/> it is silent.</summary>
    public void SetVolumeDecibels(AudioMixerGroup group, float decibels)
    {
        if (float.IsNaN(decibels))
        {
            throw new ArgumentOutOfRangeException(nameof(decibels), $"Snapshot '{Name}': the volume of '{group.Path}' is not a number.");
        }

        _decibels[CheckGroup(group)] = Math.Min(decibels, AudioMixer.MaxDecibels);
    }

    /// <summary>Moves every group's volume to this snapshot over <paramref name="seconds"/> of rendered sound (0 or less: at once).</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    internal float LinearVolume(int groupIndex) => AudioMixer.DecibelsToLinear(_decibels[groupIndex]);

    private int CheckGroup(AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != Mixer)
        {
            throw new ArgumentException($"Group '{group.Path}' belongs to another mixer than snapshot '{Name}'.", nameof(group));
        }

        return group.Index;
    }

    public override string ToString() => Name;
}
