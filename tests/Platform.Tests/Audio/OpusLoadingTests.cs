/*
 * Checks Opus loading from encoded bytes to decoded clip, and the resampling from 48 kHz to the
 * mixer's rate. Test sounds are synthesised by Chord and encoded with the project's own writer, so
 * no sound files are needed. For the damaged cases a good file is read back into packets, and
 * Pages and Page build a new Ogg file around them with one thing wrong. Page computes a valid
 * checksum for whatever it is given, so those faults get past the checksum and reach the check
 * they are meant for.
 */
using System.Buffers.Binary;
using Platform.Audio;

namespace Platform.Tests.Audio;

public class OpusLoadingTests
{
    // Half a second at 48 kHz; its tones repeat a whole number of times, so as a loop it has no seam of its own.
    private const int Frames = 24000;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_loop_comes_back_from_Opus_at_the_mixers_rate_as_long_as_loud_and_at_its_pitch_without_a_seam(int channels)
    {
        float[] sound = Chord(channels);

        AudioClip clip = AudioClip.Load(Encode(sound, channels, loops: true), "sounds/chord.opus");
        float[] decoded = clip.Data.ToArray();

        Assert.Equal(channels, clip.Channels);
        // Half a second at the mixer's rate: 24000 * 44100 / 48000 = 22050, with no padding left
        // over from the codec.
        Assert.Equal(22050, clip.FrameCount);
        // The ratio of the two levels in decibels; RMS is a mean, so the differing sample counts
        // do not matter.
        Assert.InRange(20 * Math.Log10(Rms(decoded) / Rms(sound)), -0.5, 0.5);
        // Frequency is handed interleaved stereo, so a mono decode is doubled into two equal
        // channels first.
        float[] left = channels == 2 ? decoded : Interleave(decoded);
        Assert.Equal(440f, AudioTestClips.Frequency(left, 0, clip.FrameCount), 0);
        AudioTestClips.AssertSeamless(decoded, channels);
    }

    [Fact]
    public void One_sound_encodes_to_the_same_bytes_every_time()
    {
        float[] sound = Chord(2);

        // Holds only while the writer puts nothing that varies between runs, such as a random
        // serial number, into the file.
        Assert.Equal(Encode(sound, 2, loops: true), Encode(sound, 2, loops: true));
    }

    public static TheoryData<byte[], string> DamagedFiles()
    {
        byte[] good = Encode(Chord(2), 2, loops: false);
        OpusStream stream = OggOpusReader.Read(good, "good");
        byte[][] audio = [.. Enumerable.Range(0, stream.PacketCount).Select(i => stream.Packet(i).ToArray())];
        byte[] head = Head(good);
        // An Ogg Opus position counts from the start of decoding, so the sound's end includes the
        // pre-skip frames that are thrown away.
        long end = stream.PreSkip + stream.Frames;

        byte[] flipped = (byte[])good.Clone();
        // The last byte belongs to the last page's packet; the checksum stored in that page no
        // longer matches it.
        flipped[^1] ^= 0x40;
        byte[] threeChannels = (byte[])head.Clone();
        // Byte 9 of the Opus header packet is the channel count, after the 8-byte signature and a
        // version byte.
        threeChannels[9] = 3;
        byte[] surround = (byte[])head.Clone();
        // Byte 18 is the channel mapping family; mono and stereo files use 0.
        surround[18] = 1;
        byte[] notOpus = (byte[])head.Clone();
        "OpusHeaX"u8.CopyTo(notOpus);

        // A table of contents whose frame count says none: code 3 with a count byte of 0.
        byte[][] badPacket = [.. audio];
        // Only the outer array was copied, so replacing an entry leaves the good packet in audio
        // for the other cases. Setting the two low bits selects code 3 and keeps the packet's
        // other settings.
        badPacket[3] = [(byte)(badPacket[3][0] | 3), 0];

        // Each fault is text the error must contain. Page 3 is the second audio packet, since the
        // header and tags take pages 0 and 1. The two bad end positions lie on either side of what
        // is possible: one before the pre-skip is over, one a hundred maximum-length packets
        // beyond the true end.
        return new TheoryData<byte[], string>
        {
            { "RIFX"u8.ToArray(), "is neither a WAV nor an Ogg Opus file" },
            { good[..(good.Length / 2)], "is truncated" },
            { flipped, "fails its checksum" },
            { Pages(head, audio, end, skipPage: 3), "is missing or out of order" },
            { Pages(threeChannels, audio, end), "has 3 channels" },
            { Pages(surround, audio, end), "channel mapping family 1" },
            { Pages(notOpus, audio, end), "is not an Opus file" },
            { Pages(head, badPacket, end), "audio packet 3 is not an Opus packet" },
            { Pages(head, audio, stream.PreSkip - 1), "ends the sound at" },
            { Pages(head, audio, end + (100 * OpusStream.MaxPacketFrames)), "ends the sound at" },
            { Pages(head, audio, end, last: false), "ends before its last page" },
            { [.. good, .. good], "goes on after its last page" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_one_error_naming_the_file_and_the_fault(byte[] file, string fault)
    {
        // Throws accepts this exact type and no subclass, so an exception leaking from deeper down
        // fails the test.
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.Load(file, "sounds/music_main.opus"));

        Assert.Contains("sounds/music_main.opus", e.Message, StringComparison.Ordinal);
        Assert.Contains(fault, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_loaded_again_unchanged_is_the_same_clip_and_once_rewritten_a_new_one()
    {
        // A fresh name keeps a clip loaded earlier in the process from answering for this path.
        string path = Path.Combine(Path.GetTempPath(), "opus-" + Guid.NewGuid() + ".opus");
        try
        {
            File.WriteAllBytes(path, Encode(Chord(1), 1, loops: true));
            AudioClip first = AudioClip.Load(path);

            Assert.Same(first, AudioClip.Load(path));
            Assert.Equal(Path.GetFileNameWithoutExtension(path), first.Name);

            // Going from mono to stereo lets the channel count prove that the new contents were
            // decoded, beyond the clip being another object.
            File.WriteAllBytes(path, Encode(Chord(2), 2, loops: true));
            AudioClip rewritten = AudioClip.Load(path);
            Assert.NotSame(first, rewritten);
            Assert.Equal(2, rewritten.Channels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_clip_whose_decoding_failed_is_whole_with_silence_after_the_fault_and_says_why()
    {
        AudioClip clip = AudioClip.Decoding("piece", 1, 100);
        // The clip is mono, so 40 values are 40 frames: 0 to 39 are published and 40 onwards are
        // never written.
        clip.RawData.AsSpan(0, 40).Fill(0.5f);
        clip.Publish(40);

        clip.Fail(new InvalidDataException("Sound 'piece' is damaged."));

        // After the failure all 100 frames count as ready, so a reader waiting for the rest is not
        // left waiting.
        Assert.Equal(100, clip.ReadyFrames);
        Assert.Equal(0.5f, clip.Data[39]);
        Assert.Equal(0f, clip.Data[40]);
        Assert.Equal("Sound 'piece' is damaged.", clip.DecodeFault!.Message);
    }

    [Theory]
    [InlineData(1000.0)]
    [InlineData(10000.0)]
    [InlineData(16000.0)]
    public void Converting_from_48_kHz_keeps_a_tones_pitch_and_level_up_to_16_kHz(double frequency)
    {
        // Whole periods over the loop, so it converts as a circle with nothing at its ends.
        var tone = new float[48000];
        for (int i = 0; i < tone.Length; i++)
        {
            tone[i] = (float)(0.5 * Math.Sin(2 * Math.PI * frequency * i / 48000));
        }

        // One second in gives one second out: 48000 frames become 44100, and output frame i stands
        // at i / 44100 s.
        float[] converted = Resampler.Resample(tone, 1, 48000, AudioMixer.SampleRate, loops: true);

        Assert.Equal(AudioMixer.SampleRate, converted.Length);
        double worst = 0;
        for (int i = 0; i < converted.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(converted[i] - (0.5 * Math.Sin(2 * Math.PI * frequency * i / AudioMixer.SampleRate))));
        }

        // Within 0.1 dB of the tone, sample by sample.
        Assert.True(worst < 0.5 * 0.012, $"{frequency} Hz strays {worst} from the tone");
    }

    private static byte[] Encode(float[] sound, int channels, bool loops) =>
        OggOpusWriter.Encode(sound, channels, loops, 64000 * channels, OpusStream.Rate, "tests");

    // 440 Hz on the left, 440 and 550 Hz on the right, each a whole number of times in the half second and
    // at its crest where the loop joins, so the seam is as smooth as anywhere.
    private static float[] Chord(int channels)
    {
        var sound = new float[Frames * channels];
        for (int i = 0; i < Frames; i++)
        {
            double t = i / (double)OpusStream.Rate;
            sound[i * channels] = (float)(0.3 * Math.Cos(2 * Math.PI * 440 * t));
            if (channels == 2)
            {
                // The two parts peak together at 0.2 + 0.1 = 0.3, the same crest as the left
                // channel, so neither channel clips.
                sound[(i * channels) + 1] = (float)((0.2 * Math.Cos(2 * Math.PI * 440 * t)) + (0.1 * Math.Cos(2 * Math.PI * 550 * t)));
            }
        }

        return sound;
    }

    private static float[] Interleave(float[] mono)
    {
        var stereo = new float[mono.Length * 2];
        for (int i = 0; i < mono.Length; i++)
        {
            stereo[2 * i] = mono[i];
            stereo[(2 * i) + 1] = mono[i];
        }

        return stereo;
    }

    /// <summary>
    /// Takes the mean over all values, whatever the channel. The array must not be empty, or the
    /// division yields NaN.
    /// </summary>
    private static double Rms(float[] samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * (double)s;
        }

        return Math.Sqrt(sum / samples.Length);
    }

    // The Opus header packet of a file the writer made: alone on its first page.
    private static byte[] Head(byte[] file) => file.AsSpan(OggPage.HeaderSize + 1, file[OggPage.HeaderSize]).ToArray();

    /// <summary>An Ogg Opus file of one packet a page, with <paramref name="end"/> as the last page's position.</summary>
    private static byte[] Pages(byte[] head, byte[][] audio, long end, int skipPage = -1, bool last = true)
    {
        // The smallest valid tags packet: the signature, a vendor string of length 0 and a count
        // of 0 comments, four bytes each.
        byte[] tags = [.. "OpusTags"u8, 0, 0, 0, 0, 0, 0, 0, 0];
        byte[][] packets = [head, tags, .. audio];
        var file = new List<byte>();
        uint sequence = 0;
        for (int p = 0; p < packets.Length; p++)
        {
            byte flags = p == 0 ? OggPage.FirstPage : p == packets.Length - 1 && last ? OggPage.LastPage : (byte)0;
            // The header pages stand at 0, and -1 is Ogg's value for no position, so end is the
            // one position the audio pages state.
            long granule = p < 2 ? 0 : p == packets.Length - 1 ? end : -1;
            // The page is built and numbered even when it is to be skipped. Skipping page 3 thus
            // leaves 0, 1, 2, 4, a gap the reader can notice.
            byte[] page = Page(packets[p], flags, granule, sequence++);
            if (p != skipPage)
            {
                file.AddRange(page);
            }
        }

        return [.. file];
    }

    private static byte[] Page(byte[] packet, byte flags, long granule, uint sequence)
    {
        var lacing = new List<byte>();
        // Ogg gives a packet's length as a run of 255s closed by a smaller value: 600 bytes are
        // 255, 255, 90. An exact multiple needs a closing 0, so 510 bytes are 255, 255, 0. The
        // run's count must fit one byte, which limits a packet here to 65024 bytes.
        for (int left = packet.Length; ; left -= 255)
        {
            lacing.Add((byte)Math.Min(left, 255));
            if (left < 255)
            {
                break;
            }
        }

        // The 20 zero bytes hold the places of the position, serial, sequence and checksum filled
        // in below.
        byte[] page = [.. "OggS"u8, 0, flags, .. new byte[8 + 4 + 4 + 4], (byte)lacing.Count, .. lacing, .. packet];
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(OggPage.GranuleAt), granule);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(OggPage.SerialAt), 7);
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(OggPage.SequenceAt), sequence);
        // This has to come last: the checksum covers the whole page, with its own field still
        // zero.
        BinaryPrimitives.WriteUInt32LittleEndian(page.AsSpan(OggPage.ChecksumAt), OggPage.Checksum(page));
        return page;
    }
}
