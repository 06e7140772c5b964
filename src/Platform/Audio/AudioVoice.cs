using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// A sound source on a scene object: a main clip with volume, pitch, loop, output group and delayed start,
/// overlapping one-shots, and, when spatial, the object's position. It is mixed while enabled; disabling
/// it stops it.
/// </summary>
public sealed class AudioVoice : Behaviour
{
    public const string FreeStandingName = "One shot audio";

    internal MixerVoice Voice { get; } = new();

    internal bool IsTemporary { get; private set; }

    public AudioClip? Clip
    {
        get => Voice.Clip;
        set => Voice.Clip = value;
    }

    /// <summary>Linear volume, clamped to [0, 1].</summary>
    public float Volume
    {
        get => Voice.Volume;
        set => Voice.Volume = value;
    }

    /// <summary>Speed and pitch of everything on the voice, clamped to [0, 3].</summary>
    public float Pitch
    {
        get => Voice.Pitch;
        set => Voice.Pitch = value;
    }

    public bool Loop
    {
        get => Voice.Loop;
        set => Voice.Loop = value;
    }

    /// <summary>The mixer group it plays into; none bypasses every group.</summary>
    public AudioMixerGroup? OutputGroup
    {
        get => Voice.OutputGroup;
        set => Voice.OutputGroup = value;
    }

    /// <summary>0 is heard the same everywhere; 1 is placed at the object and fades with distance from the listener.</summary>
    public float SpatialBlend
    {
        get => Voice.SpatialBlend;
        set => Voice.SpatialBlend = value;
    }

    public AudioRolloffMode RolloffMode
    {
        get => Voice.RolloffMode;
        set => Voice.RolloffMode = value;
    }

    public float MinDistance
    {
        get => Voice.MinDistance;
        set => Voice.MinDistance = value;
    }

    public float MaxDistance
    {
        get => Voice.MaxDistance;
        set => Voice.MaxDistance = value;
    }

    public bool IsPlaying => Voice.IsPlaying;

    public bool IsPaused => Voice.IsPaused;

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => Voice.OneShotCount;

    public float Time
    {
        get => Voice.Time;
        set => Voice.Time = value;
    }

    public int TimeSamples
    {
        get => Voice.TimeSamples;
        set => Voice.TimeSamples = value;
    }

    /// <summary>Starts the clip after <paramref name="delaySamples"/> frames at 44 100 Hz.</summary>
    public void Play(ulong delaySamples = 0) => Voice.Play(delaySamples);

    public void PlayDelayed(float seconds) => Voice.PlayDelayed(seconds);

    /// <summary>Plays a clip once over whatever is playing, at this voice's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => Voice.PlayOneShot(clip, volumeScale);

    public void Stop() => Voice.Stop();

    public void Pause() => Voice.Pause();

    public void UnPause() => Voice.UnPause();

    /// <summary>
    /// Plays <paramref name="clip"/> once on a new, fully spatial voice object at <paramref name="position"/>,
    /// outside every mixer group; the engine removes the object when the clip has ended.
    /// </summary>
    public static AudioVoice PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var obj = new SceneObject(FreeStandingName);
        obj.Transform.Position = position;
        AudioVoice voice = obj.AddComponent<AudioVoice>();
        voice.IsTemporary = true;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.SpatialBlend = 1f;
        voice.Voice.Position = position;
        voice.Play();
        return voice;
    }

    protected internal override void OnEnable() => AudioSystem.Current.Attach(this);

    protected internal override void OnDisable() => AudioSystem.Current.Detach(this);
}
