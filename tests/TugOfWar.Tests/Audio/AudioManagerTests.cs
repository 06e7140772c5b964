/*
 * Checks the audio manager by what can be heard and what is saved: a test plays level clips
 * through an AudioScope, steps its headless host, then reads the captured output, where the sample
 * value is the gain. Time moves only when the host is stepped, 0.1 seconds a frame unless a test
 * passes its own, so StepFrames(5) yields half a second of sound. Capture times count from the
 * start of the scope or from the last Capture.Clear, while callback times are game time. Tests
 * about start-up make a second AudioManager on the same interface, which reads the save data the
 * first one left.
 */
using Platform.Audio;
using Platform.Diagnostics;
using TBAudio;
using TBCore;
using TBCore.SaveData;

namespace TugOfWar.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Replaced by tests that need saved values in place before start-up; they dispose the old
    /// scope first, because the facade it registers with is shared by the whole process. Dispose
    /// then ends whichever scope is current.
    /// </summary>
    private AudioScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    private AudioManager Manager => m_scope.Manager;

    [Fact]
    public void Every_mixer_group_becomes_a_channel_on_its_own_lasting_object()
    {
        Assert.Equal(5, Manager.ChannelCount);
        string[] names = ["Master Channel (0)", "Music Channel (1)", "SFX Channel (2)", "Example Channel (3)", "Example2 Channel (4)"];
        // The index is the channel number, so a reordered mixer group would send sounds to the
        // wrong channel.
        for (int i = 0; i < names.Length; i++)
        {
            AudioChannel channel = Manager.GetChannel(i);
            Assert.Equal(names[i], channel.SceneObject.Name);
            Assert.Same(m_scope.Mixer.Groups[i], channel.GetAudioMixerGroup());
            Assert.Same(m_scope.Mixer.Groups[i], Manager.GetAudioSourceForChannel(i).OutputGroup);
        }

        Assert.Equal(ProjectAudioChannels.CHANNEL_EXAMPLE2, Manager.ChannelCount - 1);
    }

    [Theory]
    [InlineData(null, null, "All")]
    [InlineData(true, false, "MusicOnly")]
    [InlineData(false, true, "SFXOnly")]
    [InlineData(false, false, "None")]
    public void The_saved_switches_pick_the_snapshot_at_start_up(bool? music, bool? sfx, string snapshot)
    {
        m_scope.Dispose();
        // The callback runs after the save data is initialised and before the manager reads it. A
        // null switch is left unwritten, so that case tests the default, which is on.
        m_scope = new AudioScope(saved =>
        {
            if (music is { } m)
            {
                saved.SetBool(BucketAudio.MUSIC_ENABLED, null, m);
            }

            if (sfx is { } s)
            {
                saved.SetBool(BucketAudio.SFX_ENABLED, null, s);
            }
        });

        Assert.Equal(music ?? true, Manager.MusicEnabled);
        Assert.Equal(sfx ?? true, Manager.SFXEnabled);
        Assert.Equal(snapshot, m_scope.Mixer.CurrentSnapshot!.Name);
    }

    [Fact]
    public void Switching_music_off_saves_both_switches_and_the_next_run_starts_with_music_off()
    {
        Manager.MusicEnabled = false;

        Assert.Equal("SFXOnly", m_scope.Mixer.CurrentSnapshot!.Name);
        // The default passed is the opposite of the expected value, so a key that was never
        // written fails here. The same holds for the effects switch below.
        Assert.False(m_scope.SaveData.GetBool(BucketAudio.MUSIC_ENABLED, null, true));
        Assert.True(m_scope.SaveData.GetBool(BucketAudio.SFX_ENABLED, null, false));

        var nextRun = new AudioManager();
        nextRun.Initialise(m_scope.Interface);
        Assert.False(nextRun.MusicEnabled);
        Assert.Equal("SFXOnly", m_scope.Mixer.CurrentSnapshot!.Name);
    }

    [Fact]
    public void With_sound_effects_off_an_effect_is_silent_and_the_music_plays_on()
    {
        Manager.SFXEnabled = false;

        Manager.Play(AudioScope.Level(0.5f, 3f), AudioManager.CHANNEL_MUSIC);
        Manager.Play(AudioScope.Level(0.25f, 3f), AudioManager.CHANNEL_SFX);
        m_scope.Host.StepFrames(5);

        // Only the music's 0.5 is heard; an audible effect would have added to it.
        Assert.Equal(0.5f, m_scope.LevelAt(0.25f), 4);
        Manager.Stop(AudioManager.CHANNEL_MUSIC);
        m_scope.Host.StepFrames(5);
        // The stop comes at 0.5 seconds, and the window opens slightly later to leave the change
        // time to reach the output. The effect's clip lasts 3 seconds, so its source is still
        // playing here, only unheard.
        Assert.Equal(0f, m_scope.PeakBetween(0.55f, 1f));
        Assert.True(Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).IsPlaying);
    }

    [Fact]
    public void The_volumes_scale_music_and_effects_one_shots_included_through_the_switches_and_are_saved()
    {
        Manager.MusicVolume = 0.5f;
        Manager.SFXVolume = 0.25f;

        Manager.Play(AudioScope.Level(1f, 3f), AudioManager.CHANNEL_MUSIC);
        m_scope.Host.StepFrames(3);
        // The gain is the square of the volume setting: 0.5 gives 0.25, and 0.25 for the effects
        // gives 0.0625 below.
        Assert.Equal(0.25f, m_scope.LevelAt(0.25f), 3);
        Manager.Stop(AudioManager.CHANNEL_MUSIC);
        m_scope.Host.StepFrames(2);
        // Clearing restarts the capture's clock, so 0.15 seconds below falls inside the one-shot
        // and not in the music before it.
        m_scope.Capture.Clear();
        Manager.PlayOneShot(AudioScope.Level(1f, 1f), AudioManager.CHANNEL_SFX);
        m_scope.Host.StepFrames(3);
        Assert.Equal(0.0625f, m_scope.LevelAt(0.15f), 3);

        // A switch off and on again keeps the volume under it.
        Manager.SFXEnabled = false;
        Manager.SFXEnabled = true;
        m_scope.Capture.Clear();
        m_scope.Host.StepFrames(3);
        Assert.Equal(0.0625f, m_scope.LevelAt(0.15f), 3);

        var nextRun = new AudioManager();
        nextRun.Initialise(m_scope.Interface);
        Assert.Equal((0.5f, 0.25f), (nextRun.MusicVolume, nextRun.SFXVolume));
    }

    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData("loud", 1f)]
    public void A_saved_volume_outside_0_to_1_or_not_a_number_reads_as_the_nearest_volume_and_is_said(object saved, float read)
    {
        m_scope.Dispose();
        // Writes to the bucket directly, so that a value of the wrong type, such as the string,
        // can be stored under the key.
        m_scope = new AudioScope(data => data.GetBucketForKey(BucketAudio.SFX_VOLUME)!.SetValue(BucketAudio.SFX_VOLUME, saved));
        var log = new CapturingLogSink();
        Log.AddSink(log);

        // The scope's own manager read the bad value before the sink was attached. A second one
        // reads it again so that its message is caught.
        var manager = new AudioManager();
        manager.Initialise(m_scope.Interface);

        // Sinks are process-wide, so this one is taken off before the asserts, where a failure
        // would leave it attached for later tests.
        Log.RemoveSink(log);
        Assert.Equal(read, manager.SFXVolume);
        Assert.Equal(1f, manager.MusicVolume);
        Assert.Contains(log.Lines, line => line.Message.Contains(BucketAudio.SFX_VOLUME, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AudioManager.CHANNEL_ONESHOT)]
    [InlineData(7)]
    public void A_channel_outside_the_mixer_plays_free_standing_through_every_switch_and_never_calls_back(int channel)
    {
        Manager.MusicEnabled = false;
        Manager.SFXEnabled = false;
        int calls = 0;

        // The reference asks for half volume, yet 1 is heard. At pitch 2 the 0.3 second clip would
        // be over after 0.15 seconds, so sound at 0.28 shows the pitch is ignored, and silence
        // from 0.31 shows it does not loop.
        Manager.Play(AudioScope.Level(0.5f, 0.3f), channel, delay: 4410, force: false, looping: true, callback: () => calls++, pitch: 2f);
        m_scope.Host.StepFrames(10);

        // Volume 1 and no delay, loop or pitch: the free-standing voice takes only the clip.
        Assert.Equal(1f, m_scope.LevelAt(0.05f), 4);
        Assert.Equal(1f, m_scope.LevelAt(0.28f), 4);
        Assert.Equal(0f, m_scope.PeakBetween(0.31f, 1f));
        Assert.Equal(0, calls);
        // The voice's temporary object must be gone once its clip has ended, or each such sound
        // would leave one in the scene.
        Assert.Null(SceneObject.Find(Platform.Audio.AudioVoice.FreeStandingName));
    }

    [Fact]
    public void A_reference_at_half_volume_plays_at_half_and_as_a_one_shot_at_half_again_whatever_the_base_volume()
    {
        AudioClipReference half = AudioScope.Level(0.5f, 0.3f);
        Manager.Play(half, AudioManager.CHANNEL_SFX);
        m_scope.Host.StepFrames(5);
        Assert.Equal(0.5f, m_scope.LevelAt(0.2f), 4);

        Manager.GetChannel(AudioManager.CHANNEL_MUSIC).SetVolume(0.3f);
        m_scope.Capture.Clear();
        Manager.PlayOneShot(half, AudioManager.CHANNEL_MUSIC, 0.5f);
        m_scope.Host.StepFrames(5);
        // The reference's 0.5 times the one-shot's 0.5 gives 0.25. Had the channel's base volume
        // of 0.3 counted, it would be 0.075.
        Assert.Equal(0.25f, m_scope.LevelAt(0.2f), 4);
    }

    [Fact]
    public void A_delayed_play_starts_on_its_sample()
    {
        Manager.Play(AudioScope.Level(1f, 1f), AudioManager.CHANNEL_SFX, delay: 12345);
        m_scope.Host.StepFrames(5);

        // The delay is counted in samples and not rounded to a frame or a mixing block.
        Assert.Equal(12345, m_scope.Capture.FirstAudibleFrame());
    }

    [Fact]
    public void A_two_second_clip_at_pitch_two_calls_back_after_two_seconds_though_it_ended_after_one()
    {
        var calledAt = new List<float>();

        // The callback is timed by the clip's length alone: pitch 2 ends the sound after one
        // second, but the call comes at two.
        Manager.Play(AudioScope.Level(1f, 2f), AudioManager.CHANNEL_SFX, callback: () => calledAt.Add(Time.GameTime), pitch: 2f);
        m_scope.Host.StepSeconds(3f);

        Assert.Equal(1f, m_scope.LevelAt(0.95f), 4);
        Assert.Equal(0f, m_scope.PeakBetween(1.01f, 2.9f));
        Assert.Single(calledAt);
        Assert.Equal(2f, calledAt[0], 3);
    }

    [Fact]
    public void A_forced_second_play_takes_over_the_callback_of_the_first()
    {
        var calls = new List<(string Which, float At)>();

        Manager.Play(AudioScope.Level(1f, 5f), AudioManager.CHANNEL_SFX, callback: () => calls.Add(("a", Time.GameTime)));
        m_scope.Host.StepSeconds(1f);
        // Each play starts its own timer, and a timer that runs out calls whatever callback the
        // channel holds then. The first play's timer ends at 5 seconds and the second's at 1 + 10
        // = 11, and both find "b"; "a" is lost.
        Manager.Play(AudioScope.Level(1f, 10f), AudioManager.CHANNEL_SFX, callback: () => calls.Add(("b", Time.GameTime)));
        m_scope.Host.StepSeconds(11f);

        Assert.Equal(2, calls.Count);
        Assert.Equal("b", calls[0].Which);
        Assert.Equal(5f, calls[0].At, 3);
        Assert.Equal("b", calls[1].Which);
        Assert.Equal(11f, calls[1].At, 3);
    }

    [Fact]
    public void A_play_without_force_on_a_playing_channel_changes_nothing()
    {
        int calls = 0;
        Manager.Play(AudioScope.Level(0.5f, 2f), AudioManager.CHANNEL_SFX);
        m_scope.Host.Step();

        Manager.Play(AudioScope.Level(1f, 0.5f), AudioManager.CHANNEL_SFX, force: false, callback: () => calls++);
        // The refused clip lasts half a second, so one second of stepping is long enough for its
        // callback to show up if it had been registered.
        m_scope.Host.StepSeconds(1f);

        Assert.Equal(0.5f, m_scope.LevelAt(0.8f), 4);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Stop_right_after_play_silences_the_sound_but_the_callback_still_comes_at_the_clips_length()
    {
        var calledAt = new List<float>();

        Manager.Play(AudioScope.Level(1f, 1.5f), AudioManager.CHANNEL_SFX, callback: () => calledAt.Add(Time.GameTime));
        // No frame has been stepped yet, so not one sample of the clip reaches the capture.
        // Stopping does not cancel the callback timer.
        Manager.Stop(AudioManager.CHANNEL_SFX);
        m_scope.Host.StepSeconds(2f);

        Assert.Equal(-1, m_scope.Capture.FirstAudibleFrame());
        Assert.Equal(1.5f, Assert.Single(calledAt), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_volume_ramp_of_no_time_sets_the_volume_at_once(float time)
    {
        Manager.SetChannelVolumeInTime(AudioManager.CHANNEL_SFX, 0.2f, time);

        // Read without stepping the host: the volume must be set within the call itself.
        Assert.Equal(0.2f, Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).Volume);
    }

    [Fact]
    public void A_volume_ramp_reaches_its_volume_when_the_frame_time_first_adds_up_to_its_length()
    {
        AudioVoice source = Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC);
        Manager.Play(AudioScope.Level(1f, 3f), AudioManager.CHANNEL_MUSIC);

        Manager.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 0.2f, 1f);
        var volumes = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            // Each quarter second takes a quarter of the way from 1 to 0.2, giving 0.8, 0.6, 0.4
            // and 0.2. The eight steps after that show the volume stays put.
            m_scope.Host.Step(0.25f);
            volumes.Add(source.Volume);
        }

        Assert.Equal(0.8f, volumes[0], 4);
        Assert.Equal(0.6f, volumes[1], 4);
        Assert.Equal(0.2f, volumes[3], 4);
        Assert.Equal(0.2f, volumes[11], 4);
        // The ramp moves the source's volume only; the channel's own base volume keeps its value.
        Assert.Equal(1f, Manager.GetChannel(AudioManager.CHANNEL_MUSIC).GetVolume());
    }

    [Fact]
    public void A_timed_pause_fades_linearly_to_silence_then_pauses_and_a_timed_unpause_fades_back()
    {
        AudioChannel music = Manager.GetChannel(AudioManager.CHANNEL_MUSIC);
        Manager.Play(AudioScope.Level(1f, 10f), AudioManager.CHANNEL_MUSIC);
        m_scope.Host.Step();

        Manager.PauseChannel(AudioManager.CHANNEL_MUSIC, 2f);
        // The channel counts as paused from the call on, while its source plays until the fade is
        // done. Unpausing is the same: the flag clears at once and the volume follows.
        Assert.True(music.GetChannelPaused());
        m_scope.Host.StepSeconds(1f);

        // The fade's first step is taken at once, so a second in it has gone 0.55 of the way.
        Assert.Equal(0.45f, music.GetAudioSource().Volume, 2);
        Assert.InRange(m_scope.LevelAt(1.05f), 0.4f, 0.5f);
        m_scope.Host.StepSeconds(1.5f);
        Assert.True(music.GetAudioSource().IsPaused);
        Assert.Equal(0f, m_scope.PeakBetween(2.2f, 2.5f));

        Manager.UnpauseChannel(AudioManager.CHANNEL_MUSIC, 1f);
        Assert.False(music.GetChannelPaused());
        m_scope.Host.StepSeconds(1.5f);
        Assert.False(music.GetAudioSource().IsPaused);
        Assert.Equal(1f, music.GetAudioSource().Volume);
        Assert.Equal(1f, m_scope.LevelAt(3.9f), 4);
    }

    [Fact]
    public void An_untimed_pause_pauses_at_once_and_a_second_timed_pause_restarts_the_fade_from_where_it_is()
    {
        AudioChannel sfx = Manager.GetChannel(AudioManager.CHANNEL_SFX);
        Manager.Play(AudioScope.Level(1f, 10f), AudioManager.CHANNEL_SFX);
        Manager.PauseChannel(AudioManager.CHANNEL_SFX, 0f);
        Assert.True(sfx.GetChannelPaused());
        Assert.True(sfx.GetAudioSource().IsPaused);
        Manager.UnpauseChannel(AudioManager.CHANNEL_SFX);
        m_scope.Host.Step();

        Manager.PauseChannel(AudioManager.CHANNEL_SFX, 1f);
        m_scope.Host.StepSeconds(0.5f);
        // The step taken in the call and five more of 0.1 seconds make six tenths of the fade: 1 -
        // 0.6 = 0.4.
        Assert.Equal(0.4f, sfx.GetAudioSource().Volume, 2);
        Manager.PauseChannel(AudioManager.CHANNEL_SFX, 1f);
        m_scope.Host.StepSeconds(0.5f);

        // The new fade runs from 0.4 to silence over one second: six of its ten steps so far.
        Assert.Equal(0.16f, sfx.GetAudioSource().Volume, 2);
        Assert.False(sfx.GetAudioSource().IsPaused);
    }

    [Fact]
    public void The_facade_plays_music_and_effects_on_their_own_default_channels()
    {
        Umbrella.AudioAccess audio = Umbrella.Instance.Audio!;

        audio.PlayMusic(AudioScope.Level(1f, 1f));
        Assert.True(Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC).IsPlaying);
        Assert.False(Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).IsPlaying);

        Tobrin.PlaySFX(AudioScope.Level(1f, 1f));
        Assert.True(Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).IsPlaying);

        Tobrin.PlayOneShotSFX(AudioScope.Level(1f, 1f), 0.5f);
        // A one-shot sounds on top of the channel's clip, so the source counts it apart; IsPlaying
        // was already true before it.
        Assert.Equal(1, Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).OneShotCount);

        audio.Stop(AudioManager.CHANNEL_SFX);
        Assert.False(Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX).IsPlaying);

        Tobrin.PlayMusic(AudioScope.Level(1f, 1f), channel: ProjectAudioChannels.CHANNEL_EXAMPLE);
        Assert.True(Manager.GetAudioSourceForChannel(ProjectAudioChannels.CHANNEL_EXAMPLE).IsPlaying);
    }

    [Fact]
    public void An_empty_reference_plays_nothing_anywhere()
    {
        var empty = new AudioClipReference();

        Manager.Play(empty, AudioManager.CHANNEL_SFX);
        Manager.PlayOneShot(empty, AudioManager.CHANNEL_SFX);
        Manager.Play(empty, AudioManager.CHANNEL_ONESHOT);
        m_scope.Host.StepFrames(3);

        // -1 means that no captured sample was audible.
        Assert.Equal(-1, m_scope.Capture.FirstAudibleFrame());
        Assert.Null(SceneObject.Find(Platform.Audio.AudioVoice.FreeStandingName));
    }

    [Fact]
    public void The_advertising_mute_silences_everything_until_the_advert_is_over()
    {
        Manager.HandleAdStartedShow();
        Assert.Equal("None", m_scope.Mixer.CurrentSnapshot!.Name);

        Manager.HandleAdShown("rewarded");
        // Both switches are on in this scope, so the snapshot that comes back is All.
        Assert.Equal("All", m_scope.Mixer.CurrentSnapshot!.Name);
    }
}
