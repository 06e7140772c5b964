/*
 * Builds clips with known samples, renders them and measures the result, so that audio tests can
 * compare plain numbers. Rendered buffers are interleaved stereo, two floats a frame with the left
 * first, and the measuring methods take frame numbers, not array indexes. Where a range is given,
 * its end is exclusive. GameMixer builds a fresh mixer on each call, so tests can change snapshots
 * and faders without affecting one another.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>Small clips and measurements shared by the audio tests.</summary>
internal static class AudioTestClips
{
    /// <summary>A mono clip holding one value throughout: the rendered level is then the gain itself.</summary>
    public static AudioClip Constant(float value, int frames, string name = "constant")
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, 1, AudioMixer.SampleRate);
    }

    /// <summary>
    /// A mono sine starting at phase zero. A rate other than the mixer's makes a clip the renderer
    /// has to resample.
    /// </summary>
    public static AudioClip Sine(float frequency, int frames, float amplitude = 0.5f, int rate = AudioMixer.SampleRate)
    {
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            data[i] = amplitude * MathF.Sin(2 * MathF.PI * frequency * i / rate);
        }

        return AudioClip.Create("sine", data, 1, rate);
    }

    /// <summary>
    /// Renders all the frames as a single block, so a gain ramp stretches over the whole buffer.
    /// Use RenderBlocks where the block length matters.
    /// </summary>
    public static float[] Render(AudioRenderer audio, int frames)
    {
        var block = new float[frames * 2];
        audio.Render(block);
        return block;
    }

    /// <summary>Renders in blocks of <paramref name="blockFrames"/>, as the frame loop would.</summary>
    public static float[] RenderBlocks(AudioRenderer audio, int blocks, int blockFrames)
    {
        var all = new float[blocks * blockFrames * 2];
        for (int b = 0; b < blocks; b++)
        {
            audio.Render(all.AsSpan(b * blockFrames * 2, blockFrames * 2));
        }

        return all;
    }

    public static float Left(float[] stereo, int frame) => stereo[2 * frame];
    public static float Right(float[] stereo, int frame) => stereo[2 * frame + 1];

    /// <summary>
    /// The first frame with either channel above the threshold, or -1 when the whole buffer is
    /// silent.
    /// </summary>
    public static int FirstAudibleFrame(float[] stereo, float threshold = 1e-6f)
    {
        for (int f = 0; f < stereo.Length / 2; f++)
        {
            if (Math.Abs(stereo[2 * f]) > threshold || Math.Abs(stereo[2 * f + 1]) > threshold)
            {
                return f;
            }
        }

        return -1;
    }

    public static float Peak(float[] stereo, int fromFrame, int toFrame)
    {
        float peak = 0;
        for (int f = fromFrame; f < toFrame; f++)
        {
            peak = Math.Max(peak, Math.Max(Math.Abs(stereo[2 * f]), Math.Abs(stereo[2 * f + 1])));
        }

        return peak;
    }

    /// <summary>Frequency of the left channel from its first to its last rising zero crossing, interpolated between samples.</summary>
    public static float Frequency(float[] stereo, int fromFrame, int toFrame)
    {
        int crossings = 0;
        double first = -1;
        double last = -1;
        for (int f = fromFrame + 1; f < toFrame; f++)
        {
            float a = stereo[2 * (f - 1)];
            float b = stereo[2 * f];
            if (a < 0 && b >= 0)
            {
                // The line from a to b crosses zero at a / (a - b) of the step: from -0.25 to 0.75
                // that is a quarter of a sample after frame f - 1.
                double at = f - 1 + a / (double)(a - b);
                if (first < 0)
                {
                    first = at;
                }

                last = at;
                crossings++;
            }
        }

        // n crossings enclose n - 1 whole periods. Fewer than two enclose none, so the result is
        // 0.
        return crossings < 2 ? 0f : (float)((crossings - 1) * AudioMixer.SampleRate / (last - first));
    }

    /// <summary>A loop's step from its last frame to its first stays under half the largest step within it, on every channel.</summary>
    public static void AssertSeamless(ReadOnlySpan<float> loop, int channels)
    {
        for (int c = 0; c < channels; c++)
        {
            float largest = 0;
            // Samples of one channel lie a frame apart, so each is compared with the one a channel
            // count before it.
            for (int i = c + channels; i < loop.Length; i += channels)
            {
                largest = Math.Max(largest, Math.Abs(loop[i] - loop[i - channels]));
            }

            float seam = Math.Abs(loop[c] - loop[loop.Length - channels + c]);
            // The comparison is strict, so a constant loop fails as well: its seam and its largest
            // step are both 0.
            Assert.True(seam < largest * 0.5f, $"channel {c}: seam step {seam}, largest step within {largest}");
        }
    }

    /// <summary>The five-group mixer the game uses, with its four snapshots.</summary>
    public static AudioMixer GameMixer()
    {
        var mixer = new AudioMixer("Game");
        // The order in which groups are added is the order in which searches return them, and
        // tests rely on it.
        AudioMixerGroup master = mixer.AddGroup("Master");
        AudioMixerGroup music = mixer.AddGroup("Music", master);
        AudioMixerGroup sfx = mixer.AddGroup("SFX", master);
        AudioMixerGroup example = mixer.AddGroup("Example", master);
        AudioMixerGroup example2 = mixer.AddGroup("Example2", master);
        // A snapshot that sets no volumes leaves every group at full level.
        mixer.AddSnapshot("All");
        AudioMixerSnapshot none = mixer.AddSnapshot("None");
        // Silencing the root is enough, because volumes multiply down the tree.
        none.SetVolumeDecibels(master, AudioMixer.SilenceDecibels);
        AudioMixerSnapshot musicOnly = mixer.AddSnapshot("MusicOnly");
        musicOnly.SetVolumeDecibels(sfx, AudioMixer.SilenceDecibels);
        musicOnly.SetVolumeDecibels(example, AudioMixer.SilenceDecibels);
        musicOnly.SetVolumeDecibels(example2, AudioMixer.SilenceDecibels);
        AudioMixerSnapshot sfxOnly = mixer.AddSnapshot("SFXOnly");
        sfxOnly.SetVolumeDecibels(music, AudioMixer.SilenceDecibels);
        return mixer;
    }
}
