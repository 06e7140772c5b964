namespace Platform.Audio;

/// <summary>
/// A sound at the mixer's rate (44 100 Hz), held in memory as interleaved float PCM or, for a long
/// compressed file, streamed. Clips made at another rate are resampled once, when they are made. A short
/// compressed file's clip is whole in length at once and fills in from its start on the sound decoder's
/// thread; the mixer plays what is there. A long one (<see cref="IsStreamed"/>) keeps only its checked
/// packets: each voice that plays it decodes its own stretch a little ahead of where it plays.
/// </summary>
public sealed class AudioClip
{
    /// <summary>A compressed sound longer than this (in seconds) is streamed rather than decoded whole.</summary>
    public const double StreamedAbove = 5.0;

    private static readonly Dictionary<string, (long Length, DateTime Written, WeakReference<AudioClip> Clip)> Loaded = new(StringComparer.Ordinal);

    private readonly float[]? _data;
    private readonly OpusStream? _stream;
    private readonly Resampler? _resampler;
    private readonly string _source;

    // Frames of _data filled in, published after the samples themselves; all of them unless still decoding.
    private int _ready;
    private volatile bool _wanted;
    private volatile InvalidDataException? _fault;

    // A short compressed clip's decoding, held while it goes on (the decoder holds it only weakly).
    private ClipDecoding? _decoding;

    private AudioClip(string name, float[] data, int channels, int ready)
    {
        Name = name;
        _source = name;
        _data = data;
        Channels = channels;
        FrameCount = data.Length / channels;
        _ready = ready;
    }

    private AudioClip(string name, string source, OpusStream stream)
    {
        Name = name;
        _source = source;
        _stream = stream;
        _resampler = OpusDecoding.ResamplerFor(stream);
        Channels = stream.Channels;
        FrameCount = OpusDecoding.OutFrames(stream);
        _ready = FrameCount;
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

    /// <summary>
    /// True for a long compressed clip, which holds no samples: voices decode it as they play it, and
    /// <see cref="Data"/> decodes it whole each time it is read.
    /// </summary>
    public bool IsStreamed => _stream is not null;

    /// <summary>
    /// The interleaved samples; a clip still decoding is waited for. A streamed clip is decoded whole on the
    /// calling thread into a new array each time, which is for tools and checks, not for playing.
    /// </summary>
    public ReadOnlySpan<float> Data
    {
        get
        {
            if (_stream is not null)
            {
                var whole = new float[(long)FrameCount * Channels];
                var decoding = new ClipDecoding(this, _stream, _resampler!, whole, publish: false);
                while (!decoding.Step())
                {
                }

                return whole;
            }

            WaitFor(FrameCount);
            return _data;
        }
    }

    /// <summary>The samples as they stand: only the first <see cref="ReadyFrames"/> frames are final. A streamed clip has none.</summary>
    internal float[] RawData => _data ?? throw new InvalidOperationException($"Sound '{_source}' is streamed and holds no samples.");

    /// <summary>Frames decoded so far; <see cref="FrameCount"/> once the clip is whole, and always for a streamed clip.</summary>
    internal int ReadyFrames => Volatile.Read(ref _ready);

    /// <summary>A player is waiting for frames not decoded yet, so the decoder takes this clip first.</summary>
    internal bool IsWanted => _wanted;

    /// <summary>Why decoding stopped short, leaving the rest silent; none while it goes well.</summary>
    internal InvalidDataException? DecodeFault => _fault;

    /// <summary>Where the clip came from, as a fault names it.</summary>
    internal string Source => _source;

    /// <summary>A new place in this streamed clip for one voice or one-shot to play from, filled by the sound decoder.</summary>
    internal StreamCursor NewCursor()
    {
        var cursor = new StreamCursor(this, _stream ?? throw new InvalidOperationException($"Sound '{_source}' is not streamed."), _resampler!);
        SoundDecoder.Add(cursor);
        return cursor;
    }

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

    /// <summary>
    /// The clip of <paramref name="stream"/>: streamed when <paramref name="streamed"/>, else whole and
    /// decoding from now on.
    /// </summary>
    internal static AudioClip FromOpus(OpusStream stream, string name, string source, bool streamed)
    {
        if (streamed)
        {
            return new AudioClip(name, source, stream);
        }

        AudioClip clip = Decoding(name, stream.Channels, OpusDecoding.OutFrames(stream));
        var decoding = new ClipDecoding(clip, stream, OpusDecoding.ResamplerFor(stream), clip._data!, publish: true);
        clip._decoding = decoding;
        SoundDecoder.Add(decoding);
        return clip;
    }

    /// <summary>Decoder's side: the first <paramref name="frames"/> frames are written and may be played.</summary>
    internal void Publish(int frames)
    {
        Volatile.Write(ref _ready, Math.Clamp(frames, _ready, FrameCount));
        if (frames >= FrameCount)
        {
            _wanted = false;
            _decoding = null;
        }
    }

    /// <summary>Decoder's side: decoding stopped at <paramref name="fault"/>; the rest of the clip stays silent.</summary>
    internal void Fail(InvalidDataException fault)
    {
        Report(fault);
        Publish(FrameCount);
    }

    /// <summary>Keeps the first fault found in the clip and has it logged; the same clip failing again says nothing more.</summary>
    internal void Report(InvalidDataException fault)
    {
        if (Interlocked.CompareExchange(ref _fault, fault, null) is null)
        {
            SoundDecoder.Report(fault.Message);
        }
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
    public static AudioClip Load(ReadOnlySpan<byte> bytes, string name) => Load(bytes, name, name, streamed: null);

    /// <summary>As <see cref="Load(ReadOnlySpan{byte}, string)"/>; a compressed sound is streamed or not as <paramref name="streamed"/> says.</summary>
    internal static AudioClip Load(ReadOnlySpan<byte> bytes, string name, bool streamed) => Load(bytes, name, name, streamed);

    private static AudioClip Load(ReadOnlySpan<byte> bytes, string name, string source, bool? streamed = null)
    {
        if (bytes.StartsWith(OggPage.Capture))
        {
            OpusStream stream = OggOpusReader.Read(bytes, source);
            return FromOpus(stream, name, source, streamed ?? stream.Frames > StreamedAbove * OpusStream.Rate);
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
