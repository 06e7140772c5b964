/*
 * Checks the renderer when one thread changes voices and another pulls the mix. The main thread's
 * changes wait until Commit passes them on, and the device thread takes them up in Pull, while
 * Render on the main thread needs no commit. Most tests start a short-lived thread and join it
 * before looking at results, so their steps follow one another and the outcome is exact. One test
 * lets both threads run freely and checks for bad samples, allocations and lost voices.
 */
using Platform.Audio;
using static Platform.Tests.Audio.AudioTestClips;

namespace Platform.Tests.Audio;

/// <summary>The mix pulled on a thread of its own, as a sound device's callback pulls it, while the main thread commits.</summary>
[Collection(AllocationCollection.Name)]
public class AudioThreadTests
{
    /// <summary>
    /// Frames in one pull; buffers are twice as long for the two channels.
    /// </summary>
    private const int Block = 512;

    [Fact]
    public void The_mix_goes_on_while_the_main_thread_stalls_and_the_voice_keeps_time()
    {
        var audio = new AudioRenderer();
        MixerVoice music = audio.CreateVoice();
        music.Clip = Constant(0.5f, 44100);
        music.Loop = true;
        music.Play();
        audio.Commit();

        // A device thread pulls a third of a second while the main thread commits nothing.
        float quietest = 1f;
        // A value that cannot pass, replaced only once the thread has got through its pulls.
        long allocated = -1;
        RunOnDeviceThread(() =>
        {
            var block = new float[Block * 2];
            // The first pull takes up the committed commands and is left out of the allocation
            // count. With the 29 in the loop it makes the 30 blocks expected below.
            audio.Pull(block);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 1; i < 30; i++)
            {
                audio.Pull(block);
                // The lowest of the blocks' peaks: one block gone silent would bring it down to 0.
                quietest = Math.Min(quietest, Peak(block, 0, Block));
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.Equal(0.5f, quietest, 6);
        Assert.Equal(0, allocated);
        Assert.True(music.IsPlaying);
        // 30 * 512 = 15360 frames, less than the clip's 44100, so the position has not yet wrapped
        // round the loop.
        Assert.Equal(30 * Block, music.TimeSamples);
        Assert.Equal(30 * Block, audio.RenderedFrames);
    }

    [Fact]
    public void Changes_reach_the_mix_only_when_committed_and_the_main_threads_view_is_right_at_once()
    {
        var audio = new AudioRenderer();
        MixerVoice voice = audio.CreateVoice();
        voice.Clip = Constant(0.5f, 1000);
        voice.Play();

        Assert.True(voice.IsPlaying);
        // Nothing was committed, so the mix knows of no voice, although the main thread already
        // sees it as playing.
        Assert.Equal(-1, FirstAudibleFrame(PullOnDeviceThread(audio, 1)));
        Assert.True(voice.IsPlaying);

        audio.Commit();
        // Four blocks are 2048 frames, so the 1000-frame clip ends within them and frame 1000 is
        // the first silent one.
        float[] played = PullOnDeviceThread(audio, 4);
        Assert.Equal(0.5f, Left(played, 0), 6);
        Assert.Equal(0f, Left(played, 1000));
        Assert.False(voice.IsPlaying);

        // Started and stopped before any commit: the two changes arrive together and in order, so
        // nothing is heard.
        voice.Play();
        voice.Stop();
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.TimeSamples);
        audio.Commit();
        Assert.Equal(-1, FirstAudibleFrame(PullOnDeviceThread(audio, 2)));
    }

    [Fact]
    public void A_finished_temporary_voice_is_dropped_by_the_main_thread_after_the_mix_ends_it()
    {
        var audio = new AudioRenderer();
        MixerVoice shot = audio.PlayClipAtPoint(Constant(0.5f, 600), System.Numerics.Vector3.Zero);
        audio.Commit();
        Assert.Equal(1, audio.VoiceCount);

        // 600 frames need two blocks of 512, and the voice ends in the second.
        PullOnDeviceThread(audio, 2);

        // No commit comes between the pulls and these checks: reading the state on the main thread
        // is enough to learn of the end and let the voice go.
        Assert.False(shot.IsPlaying);
        Assert.Equal(0, audio.VoiceCount);
        Assert.Null(shot.Renderer);
    }

    [Fact]
    public void More_changes_than_the_queue_holds_all_arrive_in_order()
    {
        var audio = new AudioRenderer();
        AudioMixer mixer = GameMixer();
        // One voice for each place in the queue, and several changes for each voice, so they
        // cannot all fit at once.
        var voices = new MixerVoice[AudioCommandQueue.Capacity];
        for (int i = 0; i < voices.Length; i++)
        {
            voices[i] = audio.CreateVoice();
            voices[i].OutputGroup = mixer.FindGroup("SFX");
            // Each voice adds 1/n at half volume, so all n together reach 0.5 and a lower sum
            // shows that some have not arrived.
            voices[i].Clip = Constant(1f / voices.Length, 44100);
            voices[i].Volume = 0.5f;
            voices[i].Play();
        }

        audio.Commit();
        float[] first = PullOnDeviceThread(audio, 1);

        // The ring took what fitted; the rest goes in at the following commits.
        Assert.InRange(Left(first, 10), 0f, 0.49f);
        // The pulls between the commits take commands out of the ring and make room for the next
        // batch. The clips last 44100 frames, far beyond these few blocks, so no voice ends
        // meanwhile.
        for (int i = 0; i < 8; i++)
        {
            audio.Commit();
            PullOnDeviceThread(audio, 1);
        }

        float[] all = PullOnDeviceThread(audio, 1);
        Assert.Equal(0.5f, Left(all, 10), 3);
        Assert.All(voices, v => Assert.True(v.IsPlaying));

        // On the main thread a render takes everything at once.
        var sync = new AudioRenderer();
        for (int i = 0; i < voices.Length; i++)
        {
            MixerVoice voice = sync.CreateVoice();
            voice.Clip = Constant(1f / voices.Length, 4000);
            voice.Volume = 0.5f;
            voice.Play();
        }

        // There is no Commit before this render, which would be silent or incomplete if it did not
        // take up pending changes itself.
        Assert.Equal(0.5f, Left(Render(sync, 100), 10), 3);
    }

    [Fact]
    public void Commands_from_the_main_thread_and_pulls_from_another_never_trip_over_each_other()
    {
        var audio = new AudioRenderer();
        AudioMixer mixer = GameMixer();
        AudioClip music = Sine(220f, 44100, 0.3f);
        AudioClip click = Constant(0.2f, 300);
        MixerVoice looping = audio.CreateVoice();
        looping.OutputGroup = mixer.FindGroup("Music");
        looping.Clip = music;
        looping.Loop = true;
        looping.Play();
        audio.Commit();

        using var stop = new CancellationTokenSource();
        bool clean = true;
        // What the mixing thread allocates is counted in windows of a thousand frames each (the last one
        // while the changes settle) and the least counts, as the other allocation tests do: a one-off the
        // runtime charges to the thread in one of them (seen in about one full run in four) is not the mix's.
        const int FramesPerWindow = 1000;
        // The extra slot collects what happens while the changes settle and is not part of the
        // check.
        long[] allocated = new long[Allocations.Windows + 1];
        long[] pulls = new long[Allocations.Windows + 1];
        int window = 0;
        var device = new Thread(() =>
        {
            var block = new float[Block * 2];
            // Pulled before counting starts, so what the first pull sets up is not charged to a
            // window.
            audio.Pull(block);
            while (!stop.IsCancellationRequested)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                audio.Pull(block);
                // Read after the pull, so a pull is charged to the window current when it ended.
                // Only this thread writes the two arrays: the main thread reads pulls with
                // volatile reads while it runs, and allocated only after the join.
                int w = Volatile.Read(ref window);
                allocated[w] += GC.GetAllocatedBytesForCurrentThread() - before;
                Volatile.Write(ref pulls[w], pulls[w] + 1);
                for (int i = 0; i < block.Length; i++)
                {
                    // Once false it stays false, so a single bad sample in the whole run is
                    // remembered. The test thread reads it after the join.
                    clean &= float.IsFinite(block[i]) && Math.Abs(block[i]) <= 1f;
                }
            }
        });
        device.Start();

        var extra = new List<MixerVoice>();
        for (int frame = 0; frame < Allocations.Windows * FramesPerWindow; frame++)
        {
            Volatile.Write(ref window, frame / FramesPerWindow);
            looping.Volume = frame % 10 / 10f;
            looping.PlayOneShot(click, 0.5f);
            // The periods 7, 13, 17 and 50 share no factor, so the kinds of change meet in ever
            // different combinations.
            if (frame % 7 == 0)
            {
                audio.PlayClipAtPoint(click, new System.Numerics.Vector3(frame % 5, 0, 1));
            }

            if (frame % 13 == 0)
            {
                extra.Add(audio.CreateVoice());
                // These voices have no output group and do not loop. They stay in the voice count
                // after their clip ends, until they are removed.
                extra[^1].Clip = music;
                extra[^1].Play();
            }

            if (frame % 17 == 0 && extra.Count > 0)
            {
                audio.RemoveVoice(extra[0]);
                extra.RemoveAt(0);
            }

            if (frame % 50 == 0)
            {
                mixer.FindSnapshot(frame % 100 == 0 ? "SFXOnly" : "All")!.TransitionTo(0.05f);
            }

            _ = looping.IsPlaying;
            audio.Commit();

            // A window ends only once the mix has pulled past its last commit, so each one holds the
            // mixing of its own changes.
            if (frame % FramesPerWindow == FramesPerWindow - 1)
            {
                int w = frame / FramesPerWindow;
                long seen = Volatile.Read(ref pulls[w]);
                // Two more pulls must finish. The first may have begun before the last commit, but
                // the second began after it and so could take up the changes.
                Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref pulls[w]) > seen + 1, TimeSpan.FromSeconds(10)), "the mix stopped pulling");
            }
        }

        // Let the last changes arrive (the frames go on committing), then stop the device and look at what the main thread sees.
        Volatile.Write(ref window, Allocations.Windows);
        mixer.FindSnapshot("All")!.TransitionTo(0f);
        looping.Volume = 1f;
        // Temporary voices disappear only after the mix has ended them, so this goes on committing
        // until just the looping voice and the extra ones are left. A timeout is reported after
        // the device has been stopped.
        bool settled = SpinWait.SpinUntil(
            () =>
            {
                audio.Commit();
                return audio.VoiceCount == 1 + extra.Count;
            },
            TimeSpan.FromSeconds(10));
        // The device has to be joined before the render below, so that only one thread mixes at a
        // time.
        stop.Cancel();
        device.Join();

        Assert.True(clean);
        Assert.True(allocated[..Allocations.Windows].Min() == 0, $"the mixing thread allocated {string.Join(", ", allocated)} bytes in its windows");
        Assert.True(settled, $"{audio.VoiceCount} voices, {1 + extra.Count} expected");
        Assert.True(looping.IsPlaying);
        float[] after = Render(audio, 44100);
        Assert.Equal(1f, mixer.FindGroup("Music")!.Volume);
        // The first half second is skipped to let the volume changes and last clicks fade out. The
        // looping sine alone peaks at 0.3, and each extra voice still sounding can add at most
        // another 0.3.
        Assert.InRange(Peak(after, 22050, 44100), 0.29f, 0.31f + 0.3f * extra.Count);
    }

    [Fact]
    public void A_clip_still_decoding_holds_its_voice_on_the_device_thread_until_its_frames_are_there()
    {
        var audio = new AudioRenderer();
        var (voice, clip) = PlayDecoding(audio);
        audio.Commit();

        Assert.Equal(-1, FirstAudibleFrame(PullOnDeviceThread(audio, 2)));
        // Meeting frames that are not there makes the mix mark the clip as wanted. The voice stays
        // at 0, so no part of the clip is skipped.
        Assert.True(clip.IsWanted);
        Assert.Equal(0, voice.TimeSamples);

        // Decoded so far: not yet the whole next block, which still waits.
        clip.RawData.AsSpan().Fill(0.5f);
        // 256 frames are ready where a block needs 512. The voice waits for a full block and does
        // not play half of one.
        clip.Publish(Block / 2);
        Assert.Equal(-1, FirstAudibleFrame(PullOnDeviceThread(audio, 1)));

        clip.Publish(clip.FrameCount);
        float[] played = PullOnDeviceThread(audio, 1);
        Assert.Equal(0.5f, Left(played, 0), 6);
        Assert.Equal(Block, voice.TimeSamples);
        Assert.False(clip.IsWanted);
    }

    [Fact]
    public void A_mix_on_the_main_thread_waits_for_a_clip_still_decoding_and_plays_it_from_its_start()
    {
        var audio = new AudioRenderer();
        var (voice, clip) = PlayDecoding(audio);
        // The decoder holds back until the mix asks, so the render below is sure to meet an empty
        // clip and has to wait for it. With the samples there in advance the test would prove
        // nothing.
        var decoder = new Thread(() =>
        {
            while (!clip.IsWanted)
            {
                Thread.Yield();
            }

            clip.RawData.AsSpan().Fill(0.5f);
            clip.Publish(clip.FrameCount);
        });
        decoder.Start();

        float[] played = Render(audio, Block);
        decoder.Join();

        // Sound from the very first frame shows that the render waited, where a pull on the device
        // thread would have given silence.
        Assert.Equal(0.5f, Left(played, 0), 6);
        Assert.Equal(Block, voice.TimeSamples);
    }

    // A voice playing a clip of four blocks with nothing decoded yet.
    private static (MixerVoice Voice, AudioClip Clip) PlayDecoding(AudioRenderer audio)
    {
        MixerVoice voice = audio.CreateVoice();
        // Room for 2048 mono frames, none of them published.
        AudioClip clip = AudioClip.Decoding("piece", 1, 4 * Block);
        voice.Clip = clip;
        voice.Play();
        return (voice, clip);
    }

    /// <summary>
    /// Pulls the blocks one after another into a single buffer, so frame numbers run on across
    /// block borders. The device thread has ended on return.
    /// </summary>
    private static float[] PullOnDeviceThread(AudioRenderer audio, int blocks)
    {
        var output = new float[blocks * Block * 2];
        RunOnDeviceThread(() =>
        {
            for (int b = 0; b < blocks; b++)
            {
                audio.Pull(output.AsSpan(b * Block * 2, Block * 2));
            }
        });
        return output;
    }

    /// <summary>
    /// The join makes the thread's writes visible to the caller and keeps the test's steps in
    /// order. Assertions belong after it: an exception thrown inside the thread would not reach the
    /// test but end the process.
    /// </summary>
    private static void RunOnDeviceThread(Action pull)
    {
        var thread = new Thread(() => pull());
        thread.Start();
        thread.Join();
    }
}
