namespace Platform.Audio;

/// <summary>
/// A sound held in memory as interleaved float PCM at the mixer's rate (44 100 Hz).
/// Clips made at another rate are resampled once, when they are made.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels)
    {
        Name = name;
        _data = data;
        Channels = channels;
        FrameCount = data.Length / channels;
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

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Data => _data;

    internal float[] RawData => _data;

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
        return new AudioClip(name, data, channels);
    }

    /// <summary>Reads a WAV file (16- or 24-bit PCM, or 32-bit float; mono or stereo). The clip is named after the file.</summary>
    /// <exception cref="InvalidDataException">The file is not a WAV this engine plays; the message names the path and the fault.</exception>
    public static AudioClip LoadWav(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileNotFoundException($"Sound file '{path}' cannot be read: {e.Message}", path, e);
        }

        return WavReader.Read(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads WAV bytes; <paramref name="name"/> names the clip and any error.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a WAV this engine plays.</exception>
    public static AudioClip LoadWav(ReadOnlySpan<byte> bytes, string name) => WavReader.Read(bytes, name, name);

    public override string ToString() => $"{Name} ({Channels} ch, {Length:0.###} s)";
}
