using System.Numerics;

namespace Platform.Audio;

/// <summary>How a voice is heard: sent to the mixing thread whole whenever one of them changes.</summary>
internal struct VoiceSettings
{
    public float Volume;
    public float Pitch;
    public bool Loop;
    public AudioMixerGroup? OutputGroup;
    public float SpatialBlend;
    public Vector3 Position;
    public AudioRolloffMode RolloffMode;
    public float MinDistance;
    public float MaxDistance;

    public static VoiceSettings Default => new()
    {
        Volume = 1f,
        Pitch = 1f,
        RolloffMode = AudioRolloffMode.Inverse,
        MinDistance = 1f,
        MaxDistance = 500f,
    };
}
