/*
 * Drives MixerVoice directly through an AudioRenderer, with no scene, host or device. Each test
 * creates its own renderer, sets up a voice, and then pulls interleaved stereo frames with Render
 * or RenderBlocks; playback moves on only as frames are rendered. Control calls such as Stop or
 * Volume are made between renders, and the next rendered block shows how the voice moves to its
 * new state. Because nothing is shared, these tests need no collection.
 */
using Platform.Audio;
using static Platform.Tests.Audio.AudioTestClips;

namespace Platform.Tests.Audio;

public class MixerVoiceTests
{
    [Theory]
    [InlineData(0ul)]
    [InlineData(1ul)]
    [InlineData(1000ul)]
    [InlineData(2205ul)]
    public void Delayed_play_starts_at_the_given_sample_across_blocks(ulong delay)
    {
        var audio = new AudioRenderer();
        MixerVoice voice = Voice(audio, Constant(0.5f, 4000));

        voice.Play(delay);
        // Six blocks give 3072 frames. A delay of 2205 starts 157 frames into the fifth block and
        // leaves 867 frames to play, fewer than the clip's 4000, so the voice is still playing at
        // the end.
        float[] output = RenderBlocks(audio, 6, 512);

        Assert.Equal((int)delay, FirstAudibleFrame(output));
        Assert.Equal(0.5f, Left(output, (int)delay), 6);
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Volume_is_clamped_and_scales_the_output()
    {
        var audio = new AudioRenderer();
        MixerVoice voice = Voice(audio, Constant(0.8f, 3000));

        voice.Volume = 1.7f;
        Assert.Equal(1f, voice.Volume);
        voice.Volume = -2f;
        Assert.Equal(0f, voice.Volume);
        // Set before Play, so the gain applies in full from the start, 0.8 × 0.25 = 0.2; a change
        // during playback ramps instead.
        voice.Volume = 0.25f;
        voice.Play();
        float[] output = Render(audio, 100);

        Assert.Equal(0.2f, Left(output, 50), 6);
    }

    [Fact]
    public void Pitch_two_plays_an_octave_up_in_half_the_time()
    {
        var audio = new AudioRenderer();
        MixerVoice voice = Voice(audio, Sine(441f, 44100));

        voice.Pitch = 2f;
        voice.Play();
        // At double speed the 44100-frame clip lasts 22050 output frames. This render stops 50
        // short of that, so the measurement holds only tone, and the next render runs past the
        // end.
        float[] first = Render(audio, 22000);
        Render(audio, 100);

        Assert.Equal(882f, Frequency(first, 0, 22000), 0);
        Assert.InRange(Peak(first, 0, 22000), 0.49f, 0.51f);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void A_fractional_pitch_interpolates_smoothly()
    {
        var audio = new AudioRenderer();
        MixerVoice voice = Voice(audio, Sine(300f, 44100));

        voice.Pitch = 0.77f;
        voice.Play();
        float[] output = Render(audio, 20000);

        Assert.Equal(231f, Frequency(output, 0, 20000), 0);
        // A sine of amplitude 0.5 changes by at most 2π × f / rate × 0.5 per frame, about 0.0165
        // at 300 × 0.77 = 231 Hz. Reading the nearest sample instead of interpolating would give
        // larger jumps; 5% is allowed for rounding.
        Assert.True(LargestStep(output, 0, 20000) < 2 * MathF.PI * 231f / 44100 * 0.5f * 1.05f);
    }

    [Fact]
    public void A_loop_wraps_sample_exactly_and_without_a_click()
    {
        // 441 Hz repeats every 100 frames, so a 4400-frame clip has no seam if the wrap is exact.
        var audio = new AudioRenderer();
        MixerVoice voice = Voice(audio, Sine(441f, 4400));
        voice.Loop = true;

        voice.Pitch = 1.3f;
        voice.Play();
        // 10240 output frames at pitch 1.3 consume 13312 clip frames, so the 4400-frame loop wraps
        // three times, at fractional positions.
        float[] output = RenderBlocks(audio, 20, 512);

        float smooth = 2 * MathF.PI * 441f * 1.3f / 44100 * 0.5f;
        Assert.True(LargestStep(output, 0, 10240) < smooth * 1.05f, $"largest step {LargestStep(output, 0, 10240)}");
        Assert.True(voice.IsPlaying);
        Assert.InRange(voice.TimeSamples, 0, 4399);
    }

    [Fact]
    public void One_shots_overlap_each_with_its_own_scale_over_the_main_clip()
    {
        var audio = new AudioRenderer();
        MixerVoice voice = Voice(audio, Constant(0.1f, 10000));
        voice.Volume = 0.5f;
        voice.Play();

        voice.PlayOneShot(Constant(0.4f, 200), 0.5f);
        voice.PlayOneShot(Constant(0.4f, 100), 0.25f);
        float[] output = Render(audio, 300);

        // 0.5 × (0.1 + 0.4×0.5 + 0.4×0.25)
        Assert.Equal(0.2f, Left(output, 50), 5);
        // The shorter one-shot has ended by frame 150, leaving 0.5 × (0.1 + 0.2); by frame 250
        // both have, leaving 0.5 × 0.1. The voice's volume scales the one-shots as well as the
        // clip.
        Assert.Equal(0.15f, Left(output, 150), 5);
        Assert.Equal(0.05f, Left(output, 250), 5);
        Assert.Equal(0, voice.OneShotCount);
    }

    [Fact]
    public void Stop_fades_the_clip_and_its_one_shots_out_within_a_few_milliseconds()
    {
        var audio = new AudioRenderer();
        MixerVoice voice = Voice(audio, Constant(0.5f, 10000));
        voice.Play();
        voice.PlayOneShot(Constant(0.5f, 10000));
        Render(audio, 100);

        voice.Stop();
        // The reported state changes at once, while the sound itself still fades over the next
        // ReleaseFrames frames.
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.TimeSamples);
        float[] output = Render(audio, 1000);

        // Clip and one-shot add up to 0.5 + 0.5 = 1 where the fade begins. The fade is linear, so
        // half of that is left midway.
        Assert.Equal(1f, Left(output, 0), 4);
        Assert.Equal(0.5f, Left(output, MixerVoice.ReleaseFrames / 2), 2);
        Assert.Equal(0f, Peak(output, MixerVoice.ReleaseFrames, 1000));
        Assert.Equal(-1, FirstAudibleFrame(Render(audio, 100)));
        Assert.Equal(0, voice.OneShotCount);
    }

    [Fact]
    public void A_voice_stopped_before_it_was_heard_never_sounds()
    {
        var audio = new AudioRenderer();
        MixerVoice voice = Voice(audio, Constant(0.5f, 10000));

        // Nothing has been rendered between the two calls, so there is no sounding level to fade
        // from and not even a release tail may appear.
        voice.Play();
        voice.Stop();

        Assert.Equal(-1, FirstAudibleFrame(Render(audio, 500)));
    }

    [Fact]
    public void Pause_fades_out_holds_the_position_and_unpause_resumes_from_it()
    {
        var audio = new AudioRenderer();
        MixerVoice voice = Voice(audio, Constant(0.5f, 3000));
        voice.Play();
        Render(audio, 1000);

        voice.Pause();
        Assert.True(voice.IsPaused);
        Assert.False(voice.IsPlaying);
        float[] paused = Render(audio, 1000);
        Assert.Equal(0.5f, Left(paused, 0), 4);
        Assert.Equal(0f, Peak(paused, MixerVoice.ReleaseFrames, 1000));
        // The clip keeps advancing while it fades, so the held position lies ReleaseFrames past
        // the point where Pause was called.
        Assert.Equal(1000 + MixerVoice.ReleaseFrames, voice.TimeSamples);

        voice.UnPause();
        float[] rising = Render(audio, 100);
        Assert.Equal(0f, Left(rising, 0), 4);
        // Resuming ramps up from silence and reaches half of the 0.5 level by frame 50.
        Assert.Equal(0.25f, Left(rising, 50), 2);
        float[] resumed = Render(audio, 3000);
        // Clip frames not yet consumed: the first render, the pause fade and the rising block are
        // taken off the 3000. The last of them sounds at full level and the next output frame is
        // zero.
        int left = 3000 - 1000 - MixerVoice.ReleaseFrames - 100;
        Assert.Equal(0.5f, Left(resumed, left - 1), 6);
        Assert.Equal(0f, Left(resumed, left));
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void Time_follows_the_clip_and_can_be_set()
    {
        var audio = new AudioRenderer();
        MixerVoice voice = Voice(audio, Constant(0.5f, 44100));
        voice.Play();
        Render(audio, 22050);

        Assert.Equal(0.5f, voice.Time, 4);
        // Seeking to 0.9 s and rendering 4410 frames, 0.1 s, lands on the clip's end. Time then
        // reads the full length, unlike after Stop, which returns the position to zero.
        voice.Time = 0.9f;
        Render(audio, 4410);
        Assert.Equal(1f, voice.Time, 4);
    }

    [Fact]
    public void A_volume_change_ramps_across_the_block()
    {
        var audio = new AudioRenderer();
        MixerVoice voice = Voice(audio, Constant(1f, 10000));
        voice.Play();
        Render(audio, 1000);

        voice.Volume = 0f;
        float[] output = Render(audio, 1000);

        Assert.Equal(1f, Left(output, 0), 4);
        Assert.Equal(0.5f, Left(output, 500), 3);
        // Going from 1 to 0 over 1000 frames is 0.001 per frame, so a limit of 0.002 rejects a
        // sudden jump.
        Assert.True(LargestStep(output, 0, 1000) < 0.002f);
    }

    private static MixerVoice Voice(AudioRenderer audio, AudioClip clip)
    {
        MixerVoice voice = audio.CreateVoice();
        voice.Clip = clip;
        return voice;
    }

    /// <summary>
    /// Returns the largest change between neighbouring frames of the left channel, which sits at
    /// the even indices, for frames from up to but not including to. A click shows up as a large
    /// value; a range of fewer than two frames gives 0.
    /// </summary>
    private static float LargestStep(float[] stereo, int from, int to)
    {
        float largest = 0;
        for (int f = from + 1; f < to; f++)
        {
            largest = Math.Max(largest, Math.Abs(stereo[2 * f] - stereo[2 * (f - 1)]));
        }

        return largest;
    }
}
