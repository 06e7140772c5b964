using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// Mixes every voice into interleaved stereo float blocks on the main thread, through the groups of the
/// mixers the voices route to. It reuses its lists and allocates nothing per block once its voices exist.
/// </summary>
public sealed class AudioRenderer
{
    private readonly List<MixerVoice> _voices = [];
    private readonly List<AudioMixer> _mixers = [];

    /// <summary>Where the listener stands; spatial voices are heard from here.</summary>
    public Vector3 ListenerPosition { get; set; }

    /// <summary>The listener's orientation; its right (+X) decides the side a spatial voice is panned to.</summary>
    public Quaternion ListenerRotation { get; set; } = Quaternion.Identity;

    /// <summary>Frames (samples per channel) mixed so far.</summary>
    public long RenderedFrames { get; private set; }

    /// <summary>Voices being mixed, temporary ones included.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>A new voice, mixed until <see cref="RemoveVoice"/>.</summary>
    public MixerVoice CreateVoice()
    {
        var voice = new MixerVoice();
        AddVoice(voice);
        return voice;
    }

    public void AddVoice(MixerVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.Renderer == this)
        {
            return;
        }

        voice.Renderer?.RemoveVoice(voice);
        voice.Renderer = this;
        _voices.Add(voice);
    }

    /// <summary>Stops the voice and stops mixing it.</summary>
    public void RemoveVoice(MixerVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.Renderer != this)
        {
            return;
        }

        voice.Halt();
        voice.Renderer = null;
        _voices.Remove(voice);
    }

    /// <summary>Keeps a mixer's snapshot transitions running even while none of its groups has a voice.</summary>
    public void AddMixer(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (!_mixers.Contains(mixer))
        {
            _mixers.Add(mixer);
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on a temporary, fully spatial voice at <paramref name="position"/>
    /// that belongs to no group (no snapshot silences it) and is dropped when the clip ends.
    /// </summary>
    public MixerVoice PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = CreateVoice();
        voice.IsTemporary = true;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.SpatialBlend = 1f;
        voice.Position = position;
        voice.Play();
        return voice;
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> frames of interleaved stereo into <paramref name="output"/>, replacing what it held.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        if (frames == 0)
        {
            return;
        }

        for (int i = 0; i < _voices.Count; i++)
        {
            AudioMixer? mixer = _voices[i].OutputGroup?.Mixer;
            if (mixer is not null && !_mixers.Contains(mixer))
            {
                _mixers.Add(mixer);
            }
        }

        for (int m = 0; m < _mixers.Count; m++)
        {
            _mixers[m].BeginBlock(frames);
        }

        Vector3 listenerRight = Vector3.Transform(Vector3.UnitX, ListenerRotation);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            MixerVoice voice = _voices[i];
            float start = 1f;
            float end = 1f;
            if (voice.OutputGroup is { } group)
            {
                start = group.Mixer.GainAtBlockStart(group.Index);
                end = group.Mixer.GainAtBlockEnd(group.Index);
            }

            voice.Render(output, frames, start, end, ListenerPosition, listenerRight);
            if (voice.IsTemporary && !voice.IsPlaying && !voice.IsPaused)
            {
                voice.Renderer = null;
                _voices.RemoveAt(i);
            }
        }

        for (int m = 0; m < _mixers.Count; m++)
        {
            _mixers[m].EndBlock();
        }

        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }

        RenderedFrames += frames;
    }
}
