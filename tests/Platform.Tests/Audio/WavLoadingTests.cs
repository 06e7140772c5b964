/*
 * Checks WAV loading: sample formats, resampling to the mixer's rate, loops marked in the file,
 * and the errors for damaged or missing files. The inputs are built in memory by Wav, which writes
 * a header and converts float samples to the asked width. WithWholeLoop appends a loop marker to
 * such a file, and the damaged cases are cut from one or built with unsupported settings. Expected
 * values come from the same floats or the same formula that filled the file.
 */
using System.Buffers.Binary;
using Platform.Audio;

namespace Platform.Tests.Audio;

public class WavLoadingTests
{
    /// <summary>
    /// Six values split evenly into one, two or three channels. Each is a whole number of 16-bit
    /// steps (0.75 is 24576 / 32768), and -1 reaches the negative limit, so conversion costs
    /// nothing.
    /// </summary>
    private static readonly float[] Ramp = [0f, 0.25f, -0.5f, 0.75f, -1f, 0.5f];

    [Theory]
    [InlineData(1, 16, 1, false)]
    [InlineData(1, 16, 2, false)]
    [InlineData(1, 24, 1, false)]
    [InlineData(3, 32, 2, false)]
    [InlineData(1, 16, 2, true)]
    [InlineData(3, 32, 1, true)]
    public void Formats_decode_to_the_same_samples(int format, int bits, int channels, bool extensible)
    {
        // Written at the mixer's own rate, so resampling cannot alter the samples compared below.
        byte[] wav = Wav(format, bits, channels, AudioMixer.SampleRate, Ramp, extensible);

        AudioClip clip = AudioClip.LoadWav(wav, "ramp");

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(Ramp.Length / channels, clip.FrameCount);
        for (int i = 0; i < Ramp.Length; i++)
        {
            Assert.Equal(Ramp[i], clip.Data[i], 4);
        }
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_keeping_its_pitch_and_length()
    {
        const int rate = 22050;
        var samples = new float[rate];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * 441f * i / rate);
        }

        AudioClip clip = AudioClip.LoadWav(Wav(1, 16, 1, rate, samples), "tone");

        Assert.Equal(1f, clip.Length, 3);
        var audio = new AudioRenderer();
        MixerVoice voice = audio.CreateVoice();
        voice.Clip = clip;
        voice.Play();
        // One output frame for each clip frame: the clip already stands at the mixer's rate, about
        // 44100 frames for the second of tone.
        float[] output = AudioTestClips.Render(audio, clip.FrameCount);
        // The first 1000 and last 1100 or so frames are left out, because a plain sound is
        // resampled as if silence surrounded it and its ends are distorted.
        Assert.Equal(441f, AudioTestClips.Frequency(output, 1000, 43000), 0);
        Assert.InRange(AudioTestClips.Peak(output, 1000, 43000), 0.49f, 0.51f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_whole_sound_loop_marked_by_a_sampler_chunk_resamples_without_a_seam(bool marked)
    {
        // A tone of whole periods over an offset, so the loop joins smoothly; at 22 050 Hz it is resampled.
        const int rate = 22050;
        // The offset of 0.3 keeps the tone between 0.1 and 0.5, away from zero, so silence blended
        // in at the ends shows as a clear error.
        static float Tone(double t) => (float)(0.3 + 0.2 * Math.Sin(2 * Math.PI * 441.0 * t));
        var samples = new float[rate / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Tone((double)i / rate);
        }

        byte[] wav = Wav(1, 16, 1, rate, samples);
        // The samples are the same in both cases; only the appended chunk tells the loader that
        // this is a loop.
        AudioClip clip = AudioClip.LoadWav(marked ? WithWholeLoop(wav, samples.Length) : wav, "loop");

        // How far the ends stray from the tone: a plain sound is taken to be silent beyond them, a loop goes on.
        var data = clip.Data;
        float worst = 0f;
        for (int i = 0; i < 100; i++)
        {
            worst = Math.Max(worst, Math.Abs(data[i] - Tone((double)i / AudioMixer.SampleRate)));
            // Mirrors i from the back, so the last 100 samples are checked along with the first
            // 100.
            int j = data.Length - 1 - i;
            worst = Math.Max(worst, Math.Abs(data[j] - Tone((double)j / AudioMixer.SampleRate)));
        }

        if (marked)
        {
            Assert.True(worst < 0.01f, $"the loop's ends stray {worst} from the tone");
        }
        else
        {
            // The plain case proves that the measurement can see the difference; without it the
            // loop case might pass for no good reason.
            Assert.True(worst > 0.1f, $"a plain sound's ends stray only {worst}");
        }
    }

    /// <summary>The file with a sampler chunk after its data whose one loop spans every frame.</summary>
    private static byte[] WithWholeLoop(byte[] wav, int frames)
    {
        // A chunk header of 8 bytes, then 60 of content: 36 fixed bytes and 24 for one loop. The
        // fields not written below stay zero.
        var smpl = new byte[8 + 60];
        var s = smpl.AsSpan();
        "smpl"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 60);
        // Offset 28 of the content is the number of loops.
        BinaryPrimitives.WriteInt32LittleEndian(s[(8 + 28)..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[(8 + 44)..], 0);
        // The loop's record begins at 36, with its start at 44 and its end at 48. The end names
        // the last frame played, so 11025 frames end at 11024.
        BinaryPrimitives.WriteInt32LittleEndian(s[(8 + 48)..], frames - 1);
        byte[] result = [.. wav, .. smpl];
        // The RIFF size in the header must grow to take in the added chunk; it counts everything
        // after the first 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(4), result.Length - 8);
        return result;
    }

    public static TheoryData<byte[], string> DamagedFiles()
    {
        byte[] good = Wav(1, 16, 1, AudioMixer.SampleRate, Ramp);
        // Drops the last two 16-bit samples while the data chunk still declares all 12 bytes.
        byte[] truncated = good[..^4];
        byte[] eightBit = Wav(1, 8, 1, AudioMixer.SampleRate, Ramp);
        byte[] threeChannels = Wav(1, 16, 3, AudioMixer.SampleRate, Ramp);
        // 36 bytes are the RIFF header (12) and the whole format chunk (8 + 16), so the file stops
        // just where the data chunk would begin.
        byte[] noData = good[..36];
        // A valid RIFF signature with another form type, so checking the first four bytes alone is
        // not enough.
        byte[] notWav = "RIFF\0\0\0\0AVI LIST"u8.ToArray();
        return new TheoryData<byte[], string>
        {
            { notWav, "is not a RIFF/WAVE file" },
            { noData, "has no data chunk" },
            { truncated, "is truncated" },
            { eightBit, "uses 8-bit PCM" },
            { threeChannels, "has 3 channels" },
            { [], "is not a RIFF/WAVE file" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_an_error_naming_the_clip_and_the_fault(byte[] wav, string fault)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(wav, "sounds/click.wav"));

        Assert.Contains("sounds/click.wav", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_names_its_path()
    {
        string path = Path.Combine(Path.GetTempPath(), "no-such-sound-" + Guid.NewGuid() + ".wav");

        var e = Assert.Throws<FileNotFoundException>(() => AudioClip.LoadWav(path));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds a WAV file in memory. The samples are interleaved, so their count should be a
    /// multiple of channels. The width alone picks the encoding: 8, 16 and 24 bits are written as
    /// integers and anything else as a 32-bit float, so format must be given to match, 1 for PCM
    /// and 3 for float.
    /// </summary>
    internal static byte[] Wav(int format, int bits, int channels, int rate, float[] samples, bool extensible = false)
    {
        int bytesPerSample = bits / 8;
        int dataLength = samples.Length * bytesPerSample;
        // The extensible form adds a 2-byte size and 22 more bytes to the basic 16.
        int fmtLength = extensible ? 40 : 16;
        var wav = new byte[12 + 8 + fmtLength + 8 + dataLength];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], wav.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], fmtLength);
        var fmt = s.Slice(20, fmtLength);
        // The tag 0xFFFE says that the real format is in the extension, where it is written at
        // offset 24.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)(extensible ? 0xFFFE : format));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[2..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt[4..], rate);
        // Bytes per second, then bytes per frame: 16-bit stereo at 44100 Hz gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(fmt[8..], rate * channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[12..], (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[14..], (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[16..], 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[18..], (ushort)bits);
            // The first two bytes of the sub-format identifier hold the format code; the rest of
            // it and the channel mask at 20 stay zero.
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[24..], (ushort)format);
        }

        int data = 20 + fmtLength;
        "data"u8.CopyTo(s[data..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(data + 4)..], dataLength);
        var body = s[(data + 8)..];
        for (int i = 0; i < samples.Length; i++)
        {
            var slot = body.Slice(i * bytesPerSample, bytesPerSample);
            switch (bits)
            {
                case 8:
                    // 8-bit WAV samples are unsigned around 128, so 0 becomes 128 and -1 becomes
                    // 1.
                    slot[0] = (byte)(128 + samples[i] * 127);
                    break;
                case 16:
                    // Scaling by 32768 makes -1 exactly -32768, but +1 would be one too many for a
                    // short and is clamped to 32767.
                    BinaryPrimitives.WriteInt16LittleEndian(slot, (short)Math.Clamp(samples[i] * 32768f, -32768, 32767));
                    break;
                case 24:
                    // Three bytes, lowest first; the cast to byte keeps the two's complement bits.
                    // For -0.5 the value is -4194304, written as 00 00 C0.
                    int v = (int)Math.Clamp(samples[i] * 8388608f, -8388608, 8388607);
                    slot[0] = (byte)v;
                    slot[1] = (byte)(v >> 8);
                    slot[2] = (byte)(v >> 16);
                    break;
                default:
                    BinaryPrimitives.WriteSingleLittleEndian(slot, samples[i]);
                    break;
            }
        }

        return wav;
    }
}
