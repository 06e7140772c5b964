using Platform.Audio;
using static Platform.Tests.Audio.AudioTestClips;

namespace Platform.Tests.Audio;

/// <summary>A long compressed clip played from each voice's own stream sounds as the clip decoded whole does.</summary>
[Collection(AllocationCollection.Name)]
public class StreamedClipTests
{
    // 1.5 s at 48 kHz: longer than a voice's ring, so the ring goes round within one turn of the loop.
    private const int Frames = 72000;

    private static readonly byte[] Piece = Encode();

    // The same file decoded whole, as the mixer would play it.
    private static readonly float[] Whole = AudioClip.Load(Piece, "piece", streamed: false).Data.ToArray();

    private static int Length => Whole.Length / 2;

    [Fact]
    public void A_streamed_loop_plays_the_whole_decode_sample_for_sample_over_the_loop_point_in_blocks_of_any_size()
    {
        AudioClip clip = AudioClip.Load(Piece, "piece", streamed: true);
        Assert.True(clip.IsStreamed);
        Assert.Equal(Length, clip.FrameCount);
        var audio = new AudioRenderer();
        MixerVoice voice = Looping(audio, clip);

        // Small blocks as the frame loop mixes, then one block longer than the ring, both over the seam.
        float[] blocks = RenderBlocks(audio, (Length + 20000) / 512, 512);
        float[] big = Render(audio, 2 * Length);

        AssertPlays(blocks, 0);
        AssertPlays(big, blocks.Length / 2);
        Assert.Equal((blocks.Length / 2 + big.Length / 2) % Length, voice.TimeSamples);
    }

    [Fact]
    public void A_restart_plays_from_the_start_again_and_two_voices_on_one_clip_keep_places_of_their_own()
    {
        AudioClip clip = AudioClip.Load(Piece, "piece", streamed: true);
        var audio = new AudioRenderer();
        MixerVoice first = Looping(audio, clip);
        Render(audio, 30000);

        // The first restarts; a second joins on the same clip half a second later.
        first.Play();
        float[] restarted = Render(audio, 22050);
        MixerVoice second = Looping(audio, clip);
        float[] both = Render(audio, Length);

        AssertPlays(restarted, 0);
        for (int f = 0; f < both.Length / 2; f++)
        {
            for (int c = 0; c < 2; c++)
            {
                float expected = At(22050 + f, c) + At(f, c);
                Assert.True(Math.Abs(Math.Clamp(expected, -1f, 1f) - both[2 * f + c]) < 1e-5f, $"frame {f} channel {c}: {both[2 * f + c]}, expected {expected}");
            }
        }

        Assert.Equal(second.TimeSamples + 22050, first.TimeSamples);
    }

    [Fact]
    public void A_jump_into_the_middle_plays_the_piece_from_there()
    {
        AudioClip clip = AudioClip.Load(Piece, "piece", streamed: true);
        var audio = new AudioRenderer();
        MixerVoice voice = Looping(audio, clip);
        Render(audio, 512);

        voice.TimeSamples = 40000;

        AssertClose(Render(audio, 4096), 40000);
    }

    [Fact]
    public void Mixed_for_nobody_a_streamed_clip_keeps_time_without_sound_and_plays_on_from_there_when_heard()
    {
        AudioClip clip = AudioClip.Load(Piece, "piece", streamed: true);
        var audio = new AudioRenderer();
        MixerVoice looping = Looping(audio, clip);
        MixerVoice once = Looping(audio, clip);
        once.Loop = false;

        var unheard = new float[(Length + 1000) * 2];
        audio.Render(unheard, kept: false);

        Assert.True(unheard.AsSpan().IndexOfAnyExcept(0f) < 0);
        Assert.Equal(1000, looping.TimeSamples);
        Assert.False(once.IsPlaying);
        AssertClose(Render(audio, 4096), 1000);
    }

    [Fact]
    public void On_a_device_thread_a_voice_holds_while_its_stream_is_not_there_and_otherwise_plays_on_allocating_nothing()
    {
        AudioClip clip = AudioClip.Load(Piece, "piece", streamed: true);
        var audio = new AudioRenderer();
        Looping(audio, clip);
        audio.Commit();

        // A device asks for a block about every 12 ms; faster here, so the decoder must keep ahead.
        const int Block = 512;
        var output = new float[4 * Length * 2];
        int blocks = 0;
        long allocated = -1;
        var device = new Thread(() =>
        {
            audio.Pull(output.AsSpan(0, Block * 2));
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (blocks = 1; (blocks + 1) * Block * 2 <= output.Length; blocks++)
            {
                audio.Pull(output.AsSpan(blocks * Block * 2, Block * 2));
                Thread.Sleep(3);
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        device.Start();
        device.Join();

        // Frame by frame the piece goes on from where it was, or the rest of the block is silent: a hold.
        int at = 0;
        for (int b = 0; b < blocks; b++)
        {
            for (int f = b * Block; f < (b + 1) * Block; f++)
            {
                if (Math.Abs(output[2 * f] - At(at, 0)) < 1e-5f && Math.Abs(output[(2 * f) + 1] - At(at, 1)) < 1e-5f)
                {
                    at++;
                    continue;
                }

                Assert.True(output.AsSpan(2 * f, 2 * ((b + 1) * Block - f)).IndexOfAnyExcept(0f) < 0, $"block {b} strays at frame {f} (frame {at % Length} of the piece)");
                break;
            }
        }

        Assert.True(at > Length + 20000, $"played {at} frames of {blocks * Block}");
        Assert.Equal(0, allocated);
    }

    // Decoded afresh from a packet before the place, the decoder settles within a hair of the whole decode.
    private static void AssertClose(float[] played, int from)
    {
        double worst = 0;
        for (int i = 0; i < played.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(played[i] - At(from + (i / 2), i % 2)));
        }

        Assert.True(worst < 0.002, $"strays {worst} from the whole decode");
    }

    private static MixerVoice Looping(AudioRenderer audio, AudioClip clip)
    {
        MixerVoice voice = audio.CreateVoice();
        voice.Clip = clip;
        voice.Loop = true;
        voice.Play();
        return voice;
    }

    private static float At(int frame, int channel) => Whole[(2 * (frame % Length)) + channel];

    // Every frame of `played` is the whole decode from frame `from` on, round the loop.
    private static void AssertPlays(float[] played, int from)
    {
        for (int i = 0; i < played.Length; i++)
        {
            float expected = At(from + (i / 2), i % 2);
            if (Math.Abs(expected - played[i]) > 1e-5f)
            {
                Assert.Fail($"frame {i / 2} channel {i % 2} of the play (frame {(from + (i / 2)) % Length} of the piece): {played[i]}, expected {expected}");
            }
        }
    }

    // A stereo loop that never repeats within itself, so a frame out of place shows.
    private static byte[] Encode()
    {
        var sound = new float[Frames * 2];
        for (int i = 0; i < Frames; i++)
        {
            double t = i / (double)OpusStream.Rate;
            double turn = 2 * Math.PI * i / Frames;
            double swell = 0.5 + (0.5 * Math.Sin(turn));
            sound[2 * i] = (float)(0.3 * swell * Math.Sin(2 * Math.PI * 440 * t + (40 * Math.Sin(turn))));
            sound[(2 * i) + 1] = (float)((0.2 * Math.Cos(2 * Math.PI * 330 * t)) + (0.1 * (1 - swell) * Math.Sin(2 * Math.PI * 1250 * t)));
        }

        return OggOpusWriter.Encode(sound, 2, loops: true, 128000, OpusStream.Rate, "tests");
    }
}
