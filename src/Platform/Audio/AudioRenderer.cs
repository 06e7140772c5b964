using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// Mixes every voice into interleaved stereo float blocks through the groups of the mixers the voices route
/// to. It has two sides. The main thread adds voices, changes them and moves snapshots; each change is a
/// command in a queue that <see cref="Commit"/> hands over. The mixing side takes the committed commands at
/// the start of each block and mixes: on a sound device's own thread through <see cref="Pull"/>, so a long
/// frame never leaves the device without sound, or on the main thread through <see cref="Render"/>, which
/// commits first (the headless host, silent play and tests). The mixing side takes no lock and allocates
/// nothing per block once its voices exist.
/// </summary>
public sealed class AudioRenderer
{
    private readonly AudioCommandQueue _queue = new();

    // Main thread.
    private readonly List<MixerVoice> _voices = [];
    private readonly List<AudioMixer> _mixers = [];
    private Vector3 _listenerPosition;
    private Quaternion _listenerRotation = Quaternion.Identity;

    // Mixing side.
    private VoicePlayback? _first;
    private AudioMixer[] _mixing = [];
    private Vector3 _mixListener;
    private Vector3 _mixListenerRight = Vector3.UnitX;
    private long _renderedFrames;

    /// <summary>Where the listener stands; spatial voices are heard from here.</summary>
    public Vector3 ListenerPosition
    {
        get => _listenerPosition;
        set
        {
            if (_listenerPosition != value)
            {
                _listenerPosition = value;
                SendListener();
            }
        }
    }

    /// <summary>The listener's orientation; its right (+X) decides the side a spatial voice is panned to.</summary>
    public Quaternion ListenerRotation
    {
        get => _listenerRotation;
        set
        {
            if (_listenerRotation != value)
            {
                _listenerRotation = value;
                SendListener();
            }
        }
    }

    /// <summary>Frames (samples per channel) mixed so far.</summary>
    public long RenderedFrames => Volatile.Read(ref _renderedFrames);

    /// <summary>Voices being mixed, temporary ones included until they have ended.</summary>
    public int VoiceCount
    {
        get
        {
            DropFinished();
            return _voices.Count;
        }
    }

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
        VoicePlayback live = voice.Attach(this);
        _voices.Add(voice);
        Enqueue(new AudioCommand { Kind = AudioCommandKind.AddVoice, Voice = live });
    }

    /// <summary>Stops the voice and stops mixing it.</summary>
    public void RemoveVoice(MixerVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (voice.Renderer != this)
        {
            return;
        }

        VoicePlayback? live = voice.Detach();
        _voices.Remove(voice);
        Enqueue(new AudioCommand { Kind = AudioCommandKind.RemoveVoice, Voice = live });
    }

    /// <summary>Keeps a mixer's snapshot transitions running even while none of its groups has a voice.</summary>
    public void AddMixer(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        UseMixer(mixer);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on a temporary, fully spatial voice at <paramref name="position"/>
    /// that belongs to no group (no snapshot silences it) and is dropped when the clip ends.
    /// </summary>
    public MixerVoice PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new MixerVoice { IsTemporary = true };
        AddVoice(voice);
        voice.Clip = clip;
        voice.Volume = volume;
        voice.SpatialBlend = 1f;
        voice.Position = position;
        voice.Play();
        return voice;
    }

    /// <summary>
    /// Main thread: hands every change since the last commit to the mixing side at once, and lets go of
    /// temporary voices that have ended.
    /// </summary>
    public void Commit()
    {
        DropFinished();
        _queue.Commit();
    }

    /// <summary>
    /// Main thread: commits, then mixes the next <c>output.Length / 2</c> frames of interleaved stereo into
    /// <paramref name="output"/>, replacing what it held. Never call it while a device pulls the mix. Unless
    /// <paramref name="kept"/>, nobody hears it: streamed clips then keep time without being decoded, and are silent.
    /// </summary>
    public void Render(Span<float> output, bool kept = true)
    {
        Commit();

        // More changes than the queue holds at once: take them in turns before mixing.
        while (_queue.Waiting > 0)
        {
            TakeCommands();
            _queue.Commit();
        }

        Mix(output, mayWait: true, decode: kept);
    }

    /// <summary>
    /// The mixing thread (a sound device's callback): takes the committed changes and mixes the next
    /// <c>output.Length / 2</c> frames into <paramref name="output"/>, replacing what it held.
    /// </summary>
    public void Pull(Span<float> output) => Mix(output, mayWait: false, decode: true);

    // Only the main thread may wait for a clip still decoding; a device's thread plays on without it.
    private void Mix(Span<float> output, bool mayWait, bool decode)
    {
        output.Clear();
        TakeCommands();
        int frames = output.Length / 2;
        if (frames == 0)
        {
            return;
        }

        AudioMixer[] mixers = _mixing;
        for (int m = 0; m < mixers.Length; m++)
        {
            mixers[m].BeginBlock(frames);
        }

        for (VoicePlayback? voice = _first; voice is not null; voice = voice.Next)
        {
            float start = 1f;
            float end = 1f;
            if (voice.Settings.OutputGroup is { } group)
            {
                start = group.Mixer.GainAtBlockStart(group.Index);
                end = group.Mixer.GainAtBlockEnd(group.Index);
            }

            voice.Render(output, frames, start, end, _mixListener, _mixListenerRight, mayWait, decode);
        }

        for (int m = 0; m < mixers.Length; m++)
        {
            mixers[m].EndBlock();
        }

        for (int i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }

        for (VoicePlayback? voice = _first; voice is not null; voice = voice.Next)
        {
            voice.Publish();
        }

        Volatile.Write(ref _renderedFrames, _renderedFrames + frames);
    }

    /// <summary>Main thread: the mixer's groups are heard through this renderer, so its changes go through the queue from now on.</summary>
    internal void UseMixer(AudioMixer mixer)
    {
        if (mixer.Renderer != this)
        {
            mixer.Renderer = this;
        }

        if (_mixers.Contains(mixer))
        {
            return;
        }

        _mixers.Add(mixer);
        Enqueue(new AudioCommand { Kind = AudioCommandKind.SetMixers, Target = _mixers.ToArray() });
    }

    internal void Enqueue(in AudioCommand command) => _queue.Enqueue(command);

    private void SendListener() =>
        Enqueue(new AudioCommand { Kind = AudioCommandKind.SetListener, Vector = _listenerPosition, Rotation = _listenerRotation });

    private void DropFinished()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            MixerVoice voice = _voices[i];
            if (voice.IsTemporary && voice.HasFinished)
            {
                RemoveVoice(voice);
            }
        }
    }

    private void TakeCommands()
    {
        while (_queue.TryDequeue(out AudioCommand command))
        {
            switch (command.Kind)
            {
                case AudioCommandKind.AddVoice:
                    Link(command.Voice!);
                    break;
                case AudioCommandKind.RemoveVoice:
                    Unlink(command.Voice!);
                    command.Voice!.Retire();
                    break;
                case AudioCommandKind.SetListener:
                    _mixListener = command.Vector;
                    _mixListenerRight = Vector3.Transform(Vector3.UnitX, command.Rotation);
                    break;
                case AudioCommandKind.SetMixers:
                    _mixing = (AudioMixer[])command.Target!;
                    break;
                case AudioCommandKind.Transition:
                    var snapshot = (AudioMixerSnapshot)command.Target!;
                    snapshot.Mixer.ApplyTransition(snapshot, (long)command.Count);
                    break;
                case AudioCommandKind.SetFader:
                    var group = (AudioMixerGroup)command.Target!;
                    group.Mixer.ApplyFader(group.Index, (float)command.Number);
                    break;
                default:
                    command.Voice!.Apply(command);
                    break;
            }
        }
    }

    // The newest voice first, so voices mix in the order they always have.
    private void Link(VoicePlayback voice)
    {
        if (voice.IsLinked)
        {
            return;
        }

        voice.IsLinked = true;
        voice.Previous = null;
        voice.Next = _first;
        if (_first is not null)
        {
            _first.Previous = voice;
        }

        _first = voice;
    }

    private void Unlink(VoicePlayback voice)
    {
        if (!voice.IsLinked)
        {
            return;
        }

        if (voice.Previous is not null)
        {
            voice.Previous.Next = voice.Next;
        }
        else
        {
            _first = voice.Next;
        }

        if (voice.Next is not null)
        {
            voice.Next.Previous = voice.Previous;
        }

        voice.Next = null;
        voice.Previous = null;
        voice.IsLinked = false;
    }
}
