using System.Numerics;

namespace Platform.Audio;

/// <summary>
/// One voice of an <see cref="AudioRenderer"/>: a main clip (with delay, loop and pitch) plus overlapping
/// one-shots that share its volume, pitch, group and position. Volume and group changes are ramped across
/// one rendered block so they never click; a stop or pause of an audible voice fades out over
/// <see cref="ReleaseFrames"/> frames for the same reason.
/// <para>
/// Used from the main thread. What it is told goes to the mixer as commands; what it answers (playing,
/// paused, time, one-shots) is its own view, which follows the mixer's state whenever the mixer has taken
/// every command sent so far, so it is right at once after a call and stays right as the sound plays on.
/// </para>
/// </summary>
public sealed class MixerVoice
{
    /// <summary>One-shots beyond this many replace the one nearest its end.</summary>
    public const int MaxOneShots = 16;

    /// <summary>The highest pitch (speed factor) a voice plays at.</summary>
    public const float MaxPitch = 3f;

    /// <summary>Length of the fade that ends a stopped or paused voice (about 3 ms).</summary>
    public const int ReleaseFrames = 128;

    // The main thread's view; while the voice is in a renderer, _live is the mixer's and only read here.
    private readonly VoicePlayback _view = new();
    private VoicePlayback? _live;

    // Commands sent to _live that change what it plays; its view is taken over once it has taken them all.
    private long _issued;

    /// <summary>The renderer mixing this voice, or none while it is not added to one.</summary>
    public AudioRenderer? Renderer { get; private set; }

    /// <summary>The main clip. Changing it stops the main clip; one-shots carry on.</summary>
    public AudioClip? Clip
    {
        get => _view.Clip;
        set
        {
            if (value == _view.Clip)
            {
                return;
            }

            Follow();
            _view.SetClip(value);
            Send(new AudioCommand { Kind = AudioCommandKind.SetClip, Clip = value });
        }
    }

    /// <summary>Linear volume, clamped to [0, 1].</summary>
    public float Volume
    {
        get => _view.Settings.Volume;
        set => Change(ref _view.Settings.Volume, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Playback speed of everything on the voice, clamped to [0, <see cref="MaxPitch"/>]; 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _view.Settings.Pitch;
        set => Change(ref _view.Settings.Pitch, float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, MaxPitch));
    }

    public bool Loop
    {
        get => _view.Settings.Loop;
        set
        {
            if (_view.Settings.Loop != value)
            {
                _view.Settings.Loop = value;
                SendSettings();
            }
        }
    }

    /// <summary>The group the voice plays into; none plays straight to the output, past every group and snapshot.</summary>
    public AudioMixerGroup? OutputGroup
    {
        get => _view.Settings.OutputGroup;
        set
        {
            if (_view.Settings.OutputGroup == value)
            {
                return;
            }

            _view.Settings.OutputGroup = value;
            if (value is not null)
            {
                Renderer?.UseMixer(value.Mixer);
            }

            SendSettings();
        }
    }

    /// <summary>0 is heard the same everywhere; 1 is fully placed at <see cref="Position"/>.</summary>
    public float SpatialBlend
    {
        get => _view.Settings.SpatialBlend;
        set => Change(ref _view.Settings.SpatialBlend, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public Vector3 Position
    {
        get => _view.Settings.Position;
        set => Change(ref _view.Settings.Position, value);
    }

    public AudioRolloffMode RolloffMode
    {
        get => _view.Settings.RolloffMode;
        set => Change(ref _view.Settings.RolloffMode, value);
    }

    /// <summary>Within this distance a spatial voice is at full volume.</summary>
    public float MinDistance
    {
        get => _view.Settings.MinDistance;
        set => Change(ref _view.Settings.MinDistance, float.IsNaN(value) ? 1f : Math.Max(0.01f, value));
    }

    /// <summary>Where the fall ends: silence for linear rolloff, the quietest level for inverse rolloff.</summary>
    public float MaxDistance
    {
        get => _view.Settings.MaxDistance;
        set => Change(ref _view.Settings.MaxDistance, float.IsNaN(value) ? 500f : Math.Max(0.01f, value));
    }

    /// <summary>True while the main clip plays or waits out its delay, or any one-shot sounds, and the voice is not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            Follow();
            return _view.IsPlaying;
        }
    }

    public bool IsPaused
    {
        get
        {
            Follow();
            return _view.IsPaused;
        }
    }

    /// <summary>Position of the main clip in seconds.</summary>
    public float Time
    {
        get
        {
            Follow();
            return (float)(_view.Position / AudioMixer.SampleRate);
        }

        set => TimeSamples = (int)Math.Clamp(value * (double)AudioMixer.SampleRate, 0, int.MaxValue);
    }

    /// <summary>Position of the main clip in frames.</summary>
    public int TimeSamples
    {
        get
        {
            Follow();
            return _view.TimeSamples;
        }

        set
        {
            Follow();
            _view.SetTimeSamples(value);
            Send(new AudioCommand { Kind = AudioCommandKind.SetTime, Count = (ulong)Math.Max(0, value) });
        }
    }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount
    {
        get
        {
            Follow();
            return _view.OneShotCount;
        }
    }

    internal bool IsTemporary
    {
        get => _view.IsTemporary;
        set => _view.IsTemporary = value;
    }

    /// <summary>Starts the main clip from its beginning after <paramref name="delaySamples"/> frames at 44 100 Hz; a paused voice is unpaused.</summary>
    public void Play(ulong delaySamples = 0)
    {
        Follow();
        _view.Play(delaySamples);
        Send(new AudioCommand { Kind = AudioCommandKind.Play, Count = delaySamples });
    }

    /// <summary>Starts the main clip after <paramref name="seconds"/>.</summary>
    public void PlayDelayed(float seconds) =>
        Play(seconds > 0 && float.IsFinite(seconds) ? (ulong)Math.Round(seconds * (double)AudioMixer.SampleRate) : 0);

    /// <summary>Plays <paramref name="clip"/> once over whatever the voice is playing, at the voice's volume times <paramref name="volumeScale"/> (clamped to [0, 1]).</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        Follow();
        _view.PlayOneShot(clip, scale);
        Send(new AudioCommand { Kind = AudioCommandKind.PlayOneShot, Clip = clip, Number = scale });
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        Follow();
        _view.Stop();
        Send(new AudioCommand { Kind = AudioCommandKind.Stop });
    }

    /// <summary>Holds everything on the voice where it is.</summary>
    public void Pause()
    {
        Follow();
        _view.Pause();
        Send(new AudioCommand { Kind = AudioCommandKind.Pause });
    }

    public void UnPause()
    {
        Follow();
        _view.UnPause();
        Send(new AudioCommand { Kind = AudioCommandKind.UnPause });
    }

    /// <summary>Joins <paramref name="renderer"/>: the mixer gets a copy of the voice as it stands and plays it from here on.</summary>
    internal VoicePlayback Attach(AudioRenderer renderer)
    {
        Renderer = renderer;
        _live = _view.Clone();
        _issued = 0;
        if (_view.Settings.OutputGroup is { } group)
        {
            renderer.UseMixer(group.Mixer);
        }

        return _live;
    }

    /// <summary>Leaves the renderer, stopped at once; the mixer's copy is the mixer's to drop.</summary>
    internal VoicePlayback? Detach()
    {
        VoicePlayback? live = _live;
        Renderer = null;
        _live = null;
        _issued = 0;
        _view.Halt();
        return live;
    }

    /// <summary>True once the mixer has taken every command and the voice has nothing more to play.</summary>
    internal bool HasFinished
    {
        get
        {
            Follow();
            return !_view.IsPlaying && !_view.IsPaused;
        }
    }

    // Takes over the mixer's state when it has caught up with this thread.
    private void Follow()
    {
        if (_live is not null)
        {
            _view.TryAdopt(_live, _issued);
        }
    }

    private void Send(in AudioCommand command)
    {
        if (_live is null)
        {
            return;
        }

        AudioCommand sent = command;
        sent.Voice = _live;
        if (sent.Kind is AudioCommandKind.SetClip or AudioCommandKind.PlayOneShot)
        {
            sent.Cursor = VoicePlayback.CursorFor(sent.Clip);
        }

        _issued++;
        Renderer!.Enqueue(sent);
    }

    private void Change<T>(ref T setting, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(setting, value))
        {
            setting = value;
            SendSettings();
        }
    }

    private void SendSettings()
    {
        if (_live is not null)
        {
            Renderer!.Enqueue(new AudioCommand { Kind = AudioCommandKind.SetSettings, Voice = _live, Settings = _view.Settings });
        }
    }
}
