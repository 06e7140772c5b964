using Platform.Diagnostics;

namespace Platform.Audio;

/// <summary>
/// The world's sound: at the end of every frame it places the listener, moves spatial voices to their
/// objects and commits the frame's changes to the mixer; a sound device pulls the mix on its own thread,
/// while any other sink gets as many frames as it asks for, mixed here. Then it removes finished
/// free-standing voices. One per world, the world's <see cref="World.Audio"/>.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Frames mixed per pass; a frame that needs more mixes several passes into the same buffer.</summary>
    public const int BlockFrames = 1024;

    private readonly float[] _block = new float[BlockFrames * 2];
    private readonly List<AudioVoice> _voices = [];
    private readonly List<AudioListener> _listeners = [];
    private readonly World _world;
    private IAudioSink _sink = new SilentAudioSink();

    internal AudioSystem(World world)
    {
        _world = world;
    }

    /// <summary>The current world's sound.</summary>
    public static AudioSystem Current => World.Current.Audio;

    public AudioRenderer Renderer { get; } = new();

    /// <summary>
    /// Where the sound goes; silent (but keeping time) until a host sets a device or a capture. A device
    /// (<see cref="IAudioDevice"/>) starts pulling the mix at once and is stopped when replaced.
    /// </summary>
    public IAudioSink Sink
    {
        get => _sink;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _sink)
            {
                return;
            }

            (_sink as IAudioDevice)?.Stop();
            _sink = value;
            if (value is IAudioDevice device)
            {
                Renderer.Commit();
                device.Start(Renderer);
            }
        }
    }

    /// <summary>A world's sound (its <see cref="World.Audio"/>).</summary>
    public static AudioSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Audio;
    }

    /// <summary>Sends the sound into a fresh capture from now on and returns it.</summary>
    public CaptureAudioSink Capture()
    {
        var capture = new CaptureAudioSink();
        Sink = capture;
        return capture;
    }

    internal void Attach(AudioVoice voice)
    {
        if (!_voices.Contains(voice))
        {
            _voices.Add(voice);
        }

        Renderer.AddVoice(voice.Voice);
    }

    internal void Detach(AudioVoice voice)
    {
        _voices.Remove(voice);
        Renderer.RemoveVoice(voice.Voice);
    }

    internal void Attach(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void Detach(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>The frame's sound, after everything else in the frame has run.</summary>
    internal void Run()
    {
        while (SoundDecoder.TryTakeReport(out string report))
        {
            Log.Warning(report);
        }

        PlaceListener();
        for (int i = 0; i < _voices.Count; i++)
        {
            AudioVoice voice = _voices[i];
            if (voice.SpatialBlend > 0f)
            {
                voice.Voice.Position = voice.Transform.Position;
            }
        }

        Renderer.Commit();
        int frames = _sink.FramesWanted(_world.UnscaledDeltaTime);
        while (frames > 0)
        {
            int n = Math.Min(frames, BlockFrames);
            Span<float> block = _block.AsSpan(0, n * 2);
            Renderer.Render(block, _sink.KeepsSound);
            _sink.Write(block);
            frames -= n;
        }

        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            AudioVoice voice = _voices[i];
            if (voice.IsTemporary && !voice.IsPlaying && !voice.IsPaused && !voice.SceneObject.IsPendingDestroy)
            {
                EngineObject.Destroy(voice.SceneObject);
            }
        }
    }

    private void PlaceListener()
    {
        // The scene hands the engine its ears as a listener; with none the mix hears from where it last did.
        if (_listeners.Count > 0)
        {
            var ear = _listeners[^1].Transform;
            Renderer.ListenerPosition = ear.Position;
            Renderer.ListenerRotation = ear.Rotation;
        }
    }
}
