using Platform.Audio;
using Platform.Diagnostics;
using SDL;

namespace Platform.Desktop.Audio;

/// <summary>
/// Streams the mixer's float blocks to the default playback device through an SDL audio stream, keeping
/// about <see cref="TargetLatencySeconds"/> queued so the mix follows the device's own clock. Made with
/// <see cref="OpenOrSilent"/>, which falls back to silence (voices still keep time) when there is no device.
/// </summary>
public sealed unsafe class SdlAudioSink : IAudioSink, IDisposable
{
    /// <summary>How much sound is kept queued ahead of the device.</summary>
    public const float TargetLatencySeconds = 0.075f;

    private const int BytesPerFrame = 2 * sizeof(float);

    private readonly int _targetFrames = (int)(TargetLatencySeconds * AudioMixer.SampleRate);
    private SDL_AudioStream* _stream;
    private SilentAudioSink? _lost;

    private SdlAudioSink(SDL_AudioStream* stream)
    {
        _stream = stream;
    }

    /// <summary>
    /// The default playback device, or, when there is none, a silent sink after one log line saying so.
    /// Never throws: a game without sound still runs.
    /// </summary>
    public static IAudioSink OpenOrSilent()
    {
        string? fault;
        try
        {
            SdlAudioSink? sink = TryOpen(out fault);
            if (sink is not null)
            {
                return sink;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            fault = "SDL3 could not be loaded: " + e.Message;
        }

        Log.Warning($"No sound device ({fault}); the game runs without sound.");
        return new SilentAudioSink();
    }

    private static SdlAudioSink? TryOpen(out string? fault)
    {
        AlsaQuiet.Install();
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            fault = SDL3.SDL_GetError();
            return null;
        }

        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = AudioMixer.SampleRate };
        SDL_AudioStream* stream = SDL3.SDL_OpenAudioDeviceStream(SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, null, IntPtr.Zero);
        if (stream is null)
        {
            fault = SDL3.SDL_GetError();
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return null;
        }

        // Streams open paused; start it now and let the queue fill from the first frame.
        SDL3.SDL_ResumeAudioStreamDevice(stream);
        fault = null;
        return new SdlAudioSink(stream);
    }

    public int FramesWanted(float realDeltaTime)
    {
        if (_lost is not null || _stream is null)
        {
            return (_lost ??= new SilentAudioSink()).FramesWanted(realDeltaTime);
        }

        int queued = SDL3.SDL_GetAudioStreamQueued(_stream);
        if (queued < 0)
        {
            Lose(SDL3.SDL_GetError());
            return _lost!.FramesWanted(realDeltaTime);
        }

        return Math.Max(0, _targetFrames - queued / BytesPerFrame);
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        if (_lost is not null || _stream is null || interleavedStereo.IsEmpty)
        {
            return;
        }

        fixed (float* samples = interleavedStereo)
        {
            if (!SDL3.SDL_PutAudioStreamData(_stream, (IntPtr)samples, interleavedStereo.Length * sizeof(float)))
            {
                Lose(SDL3.SDL_GetError());
            }
        }
    }

    // A device that goes away mid-run (unplugged headphones with no fallback) leaves the game silent but timed.
    private void Lose(string? fault)
    {
        Log.Warning($"The sound device stopped ({fault}); the game goes on without sound.");
        _lost = new SilentAudioSink();
    }

    /// <summary>Holds the device while the game is in the background; what is queued plays on when it comes back.</summary>
    public void SetPaused(bool paused)
    {
        if (_stream is null || _lost is not null)
        {
            return;
        }

        if (paused)
        {
            SDL3.SDL_PauseAudioStreamDevice(_stream);
        }
        else
        {
            SDL3.SDL_ResumeAudioStreamDevice(_stream);
        }
    }

    public void Dispose()
    {
        if (_stream is null)
        {
            return;
        }

        SDL3.SDL_DestroyAudioStream(_stream);
        _stream = null;
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
