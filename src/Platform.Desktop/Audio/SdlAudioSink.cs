using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Audio;
using Platform.Diagnostics;
using SDL;

namespace Platform.Desktop.Audio;

/// <summary>
/// The default playback device through an SDL audio stream whose callback, on SDL's audio thread, pulls
/// the mix from the renderer whenever the device needs more. The frame loop only commits its changes, so
/// a long frame delays a new sound but never leaves the device without any. Made with
/// <see cref="OpenOrSilent"/>, which falls back to silence (voices still keep time) when there is no device.
/// </summary>
public sealed unsafe class SdlAudioSink : IAudioDevice, IDisposable
{
    private const int BytesPerFrame = 2 * sizeof(float);
    private const int ChunkFrames = 1024;

    // Touched only by the callback, which SDL runs with the stream locked.
    private readonly float[] _chunk = new float[ChunkFrames * 2];
    private AudioRenderer? _renderer;
    private string? _fault;

    private GCHandle _self;
    private SDL_AudioStream* _stream;
    private SilentAudioSink? _fallback;

    private SdlAudioSink()
    {
        _self = GCHandle.Alloc(this);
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

        var sink = new SdlAudioSink();
        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = AudioMixer.SampleRate };
        sink._stream = SDL3.SDL_OpenAudioDeviceStream(SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &Fill, GCHandle.ToIntPtr(sink._self));
        if (sink._stream is null)
        {
            fault = SDL3.SDL_GetError();
            sink._self.Free();
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return null;
        }

        fault = null;
        return sink;
    }

    /// <summary>Starts the device pulling from <paramref name="renderer"/> (streams open paused).</summary>
    public void Start(AudioRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (_stream is null)
        {
            return;
        }

        SetRenderer(renderer);
        SDL3.SDL_ResumeAudioStreamDevice(_stream);
    }

    /// <summary>The device plays silence from here on and never touches the renderer again.</summary>
    public void Stop()
    {
        if (_stream is not null)
        {
            SetRenderer(null);
        }
    }

    private void SetRenderer(AudioRenderer? renderer)
    {
        // The callback runs under the stream's lock, so once this returns none is mixing.
        SDL3.SDL_LockAudioStream(_stream);
        _renderer = renderer;
        SDL3.SDL_UnlockAudioStream(_stream);
    }

    /// <summary>0 while the device pulls; after a fault in the mix, the frames a silent sink would take, so sounds still keep time.</summary>
    public int FramesWanted(float realDeltaTime)
    {
        if (_fallback is null && Volatile.Read(ref _fault) is { } fault)
        {
            Log.Error($"Mixing the sound failed ({fault}); the game goes on without sound.");
            _fallback = new SilentAudioSink();
        }

        return _fallback?.FramesWanted(realDeltaTime) ?? 0;
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
    }

    /// <summary>Holds the device while the game is in the background; it plays on from where it was when it comes back.</summary>
    public void SetPaused(bool paused)
    {
        if (_stream is null)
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

    // SDL's audio thread, whenever the device wants more: mix exactly that much, in chunks of our own buffer.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(IntPtr userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        if (GCHandle.FromIntPtr(userdata).Target is SdlAudioSink sink)
        {
            sink.Fill(stream, (additionalAmount + BytesPerFrame - 1) / BytesPerFrame);
        }
    }

    private void Fill(SDL_AudioStream* stream, int frames)
    {
        while (frames > 0)
        {
            int n = Math.Min(frames, ChunkFrames);
            Span<float> chunk = _chunk.AsSpan(0, n * 2);
            if (_renderer is { } renderer)
            {
                try
                {
                    renderer.Pull(chunk);
                }
                catch (Exception e)
                {
                    // Nothing may escape into SDL's thread; the main thread reports it and keeps time instead.
                    chunk.Clear();
                    _renderer = null;
                    Volatile.Write(ref _fault, e.GetType().Name + ": " + e.Message);
                }
            }
            else
            {
                chunk.Clear();
            }

            fixed (float* samples = chunk)
            {
                SDL3.SDL_PutAudioStreamData(stream, (IntPtr)samples, n * BytesPerFrame);
            }

            frames -= n;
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
        _self.Free();
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
