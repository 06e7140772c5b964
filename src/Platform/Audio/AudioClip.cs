namespace Platform.Audio;

/// <summary>
/// A sound held in memory as interleaved float PCM at the mixer's rate (44 100 Hz).
/// Clips made at another rate are resampled once, when they are made. A compressed file's clip is whole in
/// length at once and fills in from its start on the sound decoder's thread; the mixer plays what is there.
/// </summary>
public sealed class AudioClip
{
    private static readonly Dictionary<string, (long Length, DateTime Written, WeakReference<AudioClip> Clip)> Loaded = new(StringComparer.Ordinal);

    private readonly float[] _data;

    // Frames of _data filled in, published after the samples themselves; all of them unless still decoding.
    private int _ready;
    private volatile bool _wanted;
    private volatile InvalidDataException? _fault;

    private AudioClip(string name, float[] data, int channels, int ready)
    {
        Name = name;
        _data = data;
        Channels = channels;
        FrameCount = data.Length / channels;
        _ready = ready;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, left then right).</summary>
    public int Channels { get; }

    /// <summary>Always the mixer's rate.</summary>
    public int Frequency => AudioMixer.SampleRate;

    /// <summary>Samples per channel.</summary>
    public int FrameCount { get; }

    /// <summary>Duration in seconds.</summary>
    public float Length => FrameCount / (float)AudioMixer.SampleRate;

    /// <summary>The interleaved samples; a clip still decoding is waited for.</summary>
    public ReadOnlySpan<float> Data
    {
        get
        {
            WaitFor(FrameCount);
            return _data;
        }
    }

    /// <summary>The samples as they stand: only the first <see cref="ReadyFrames"/> frames are final.</summary>
    internal float[] RawData => _data;

    /// <summary>Frames decoded so far; <see cref="FrameCount"/> once the clip is whole.</summary>
    internal int ReadyFrames => Volatile.Read(ref _ready);

    /// <summary>A player is waiting for frames not decoded yet, so the decoder takes this clip first.</summary>
    internal bool IsWanted => _wanted;

    /// <summary>Why decoding stopped short, leaving the rest silent; none while it goes well.</summary>
    internal InvalidDataException? DecodeFault => _fault;

    /// <summary>Makes a clip from interleaved samples; samples at another rate are resampled to 44 100 Hz.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency) =>
        Create(name, interleaved, channels, frequency, loops: false);

    /// <summary>As <see cref="Create(string, ReadOnlySpan{float}, int, int)"/>; a clip that loops as a whole is resampled across its seam.</summary>
    internal static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency, bool loops)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Sound '{name}': only mono and stereo are supported.");
        }

        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Sound '{name}': the sample rate must be positive.");
        }

        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"Sound '{name}': {interleaved.Length} samples do not divide into {channels} channels.", nameof(interleaved));
        }

        float[] data = frequency == AudioMixer.SampleRate
            ? interleaved.ToArray()
            : Resampler.Resample(interleaved, channels, frequency, AudioMixer.SampleRate, loops);
        return new AudioClip(name, data, channels, data.Length / channels);
    }

    /// <summary>A clip of <paramref name="frames"/> silent frames that its decoder fills in (<see cref="Publish"/>).</summary>
    internal static AudioClip Decoding(string name, int channels, int frames) =>
        new(name, new float[(long)frames * channels], channels, 0);

    /// <summary>Decoder's side: the first <paramref name="frames"/> frames are written and may be played.</summary>
    internal void Publish(int frames)
    {
        Volatile.Write(ref _ready, Math.Clamp(frames, _ready, FrameCount));
        if (frames >= FrameCount)
        {
            _wanted = false;
        }
    }

    /// <summary>Decoder's side: decoding stopped at <paramref name="fault"/>; the rest of the clip stays silent.</summary>
    internal void Fail(InvalidDataException fault)
    {
        _fault = fault;
        Publish(FrameCount);
    }

    /// <summary>
    /// True once the first <paramref name="frames"/> frames are decoded. Asks the decoder to hurry; waits for
    /// them when <paramref name="wait"/> (a mix on the main thread), never on a sound device's thread.
    /// </summary>
    internal bool Await(int frames, bool wait)
    {
        if (ReadyFrames >= frames)
        {
            return true;
        }

        if (wait)
        {
            WaitFor(frames);
            return true;
        }

        _wanted = true;
        return ReadyFrames >= frames;
    }

    private void WaitFor(int frames)
    {
        if (ReadyFrames >= frames)
        {
            return;
        }

        _wanted = true;
        var spin = default(SpinWait);
        while (ReadyFrames < frames)
        {
            spin.SpinOnce();
        }
    }

    /// <summary>
    /// Reads a sound file, a WAV (<see cref="LoadWav(string)"/>) or an Ogg Opus file, told apart by their first
    /// bytes; the clip is named after the file. An Opus clip is checked whole here and decodes in the
    /// background (see <see cref="AudioClip"/>). While a clip of the file is alive, loading the unchanged
    /// file again gives that clip, so every scene that plays a piece shares one copy of it.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a sound this engine plays; the message names the path and the fault.</exception>
    public static AudioClip Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.Exists)
        {
            lock (Loaded)
            {
                if (Loaded.TryGetValue(full, out var entry) && entry.Length == info.Length
                    && entry.Written == info.LastWriteTimeUtc && entry.Clip.TryGetTarget(out AudioClip? shared))
                {
                    return shared;
                }
            }
        }

        AudioClip clip = Load(ReadFile(path), Path.GetFileNameWithoutExtension(path), path);
        if (info.Exists)
        {
            lock (Loaded)
            {
                Loaded[full] = (info.Length, info.LastWriteTimeUtc, new WeakReference<AudioClip>(clip));
            }
        }

        return clip;
    }

    /// <summary>Reads the bytes of a WAV or Ogg Opus file; <paramref name="name"/> names the clip and any error.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a sound this engine plays.</exception>
    public static AudioClip Load(ReadOnlySpan<byte> bytes, string name) => Load(bytes, name, name);

    private static AudioClip Load(ReadOnlySpan<byte> bytes, string name, string source)
    {
        if (bytes.StartsWith(OggPage.Capture))
        {
            return OpusDecoding.Start(OggOpusReader.Read(bytes, source), name, source);
        }

        if (bytes.StartsWith("RIFF"u8))
        {
            return WavReader.Read(bytes, name, source);
        }

        throw new InvalidDataException($"Sound '{source}' is neither a WAV nor an Ogg Opus file.");
    }

    /// <summary>Reads a WAV file (16- or 24-bit PCM, or 32-bit float; mono or stereo). The clip is named after the file.</summary>
    /// <exception cref="InvalidDataException">The file is not a WAV this engine plays; the message names the path and the fault.</exception>
    public static AudioClip LoadWav(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return WavReader.Read(ReadFile(path), Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads WAV bytes; <paramref name="name"/> names the clip and any error.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAV this engine plays.</exception>
    public static AudioClip LoadWav(ReadOnlySpan<byte> bytes, string name) => WavReader.Read(bytes, name, name);

    private static byte[] ReadFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileNotFoundException($"Sound file '{path}' cannot be read: {e.Message}", path, e);
        }
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Length:0.###} s)";
}
