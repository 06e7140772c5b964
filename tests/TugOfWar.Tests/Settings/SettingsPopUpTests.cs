/*
 * Drives the settings pop-up inside a running GameFixture and compares three things: the state
 * each switch shows, the settings behind Umbrella.Instance, and the clip on the effects voice. A
 * test usually sets or toggles a setting, calls Open, presses a control, lets game time pass and
 * then checks with Shows. The fixture in m_game is shared by the helpers and is swapped when a
 * test restarts the game to prove a setting was saved. After a swap, pop-ups and mix captures
 * taken earlier belong to the old game, so they have to be fetched again.
 */
using Platform.Audio;
using Platform.UI;
using TBAudio;
using TBCore;
using TBCore.UI;
using TBUserInterface;
using TugOfWar.Tests.Match;

namespace TugOfWar.Tests.Settings;

/// <summary>The settings pop-up in the real game: opened from the gear, switched by presses on its switches.</summary>
public sealed class SettingsPopUpTests : IDisposable
{
    /// <summary>
    /// Not readonly, because restarting tests store the fixture that Restart returns here; Dispose
    /// then ends the latest one.
    /// </summary>
    private GameFixture m_game;

    public SettingsPopUpTests() : this(new GameFixture())
    {
    }

    private SettingsPopUpTests(GameFixture game)
    {
        m_game = game;
        m_game.Frames(2);
    }

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Looked up through the singleton on each use, so after a restart it yields the current
    /// instance and not one kept from the previous game.
    /// </summary>
    private static Umbrella.AudioAccess Audio => Umbrella.Instance.Audio!;

    private static Umbrella.HapticsAccess Haptics => Umbrella.Instance.Haptics!;

    private static AudioVoice Effects => SceneObject.Find("SFX Channel (2)")!.GetComponent<AudioChannel>()!.GetAudioSource();

    /// <summary>
    /// Takes a selector so tests can name a sound by its entry in the live sound list; an empty
    /// entry gives null.
    /// </summary>
    private static AudioClip? Clip(Func<AudioSoundList, AudioClipReference?> entry) => entry(Audio.AudioSoundList)?.audioClip;

    /// <summary>The sound effect playing in the frame the gear was last pressed.</summary>
    private AudioClip? m_clickOnOpening;

    /// <summary>Presses the gear and waits for the card to settle.</summary>
    private PopUpSettings Open()
    {
        m_game.Press(EngineObject.FindObjectOfType<SettingsButton>()!.GetComponent<Button>()!);
        // Read straight after the press, because the click may have ended by the time the
        // half-second wait below is over. Null records that nothing was playing.
        m_clickOnOpening = Effects.IsPlaying ? Effects.Clip : null;
        var popUp = EngineObject.FindObjectOfType<PopUpSettings>();
        Assert.NotNull(popUp);
        m_game.Seconds(0.5f);
        return popUp;
    }

    /// <summary>Presses a switch and waits for its slide to end.</summary>
    private void Press(UIAnimator toggle)
    {
        m_game.Press(toggle.GetComponent<Button>()!);
        m_game.Seconds(0.3f);
    }

    /// <summary>The state the switch shows, checked against where its knob sits and the track's colour.</summary>
    private static void Shows(string state, UIAnimator toggle)
    {
        // The exact state name matters: ANIM_ON and ANIM_OFF mean the switch was placed at rest,
        // while the SLIDE states mean it moved there after a change.
        Assert.Equal(state, toggle.GetCurrentAnim());
        bool on = state is PopUpSettings.ANIM_ON or PopUpSettings.ANIM_SLIDEON;
        float knob = toggle.Transform.Find("Knob")!.LocalPosition.X;
        var track = toggle.GetComponent<UIImage>()!.Color;
        Assert.True(on ? knob > 0f : knob < 0f, $"{state}: knob at {knob}");
        // The two limits leave a gap between them: a track whose green exceeds red by 0.2 fails
        // both as on and as off, so a half-blended colour is not accepted.
        Assert.True(on ? track.G > track.R + 0.3f : MathF.Abs(track.G - track.R) < 0.1f, $"{state}: track {track}");
    }

    /// <summary>The screen point at a fraction of a slider's track, along its middle.</summary>
    private static Vector2 OnTrack(VolumeSlider slider, float fraction)
    {
        // Brings the layout up to date first, since the corners read below depend on it.
        Canvas.ForceUpdateCanvases();
        Span<Vector3> corners = stackalloc Vector3[4];
        slider.m_track!.GetWorldCorners(corners);
        var left = (corners[0] + corners[1]) * 0.5f;
        var right = (corners[2] + corners[3]) * 0.5f;
        // The fraction is not clamped, so tests can aim beyond the track. With ends at x 100 and
        // 300, 0.21 gives 142 and -0.4 gives 20, left of the start.
        var point = left + (right - left) * fraction;
        return new Vector2(point.X, point.Y);
    }

    /// <summary>
    /// Across the three rows each pair of settings differs at least once, so a switch wired to
    /// another switch's setting would show the wrong state in some row.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    public void Opening_shows_each_switch_at_rest_in_the_current_setting_hides_feedback_and_privacy_and_clicks(bool sfx, bool haptics, bool music)
    {
        // Set before the pop-up opens, so the switches must appear already in place and not slide
        // there.
        Audio.SFXEnabled = sfx;
        Audio.MusicEnabled = music;
        Haptics.SetEnabled(haptics);

        var popUp = Open();

        Assert.Equal(1, PopUpBase.NumPopupsActive());
        m_game.Frames(1);
        Shows(sfx ? PopUpSettings.ANIM_ON : PopUpSettings.ANIM_OFF, popUp.m_soundToggle!);
        Shows(music ? PopUpSettings.ANIM_ON : PopUpSettings.ANIM_OFF, popUp.m_musicToggle!);
        Shows(haptics ? PopUpSettings.ANIM_ON : PopUpSettings.ANIM_OFF, popUp.m_hapticToggle!);
        Assert.False(popUp.m_feedbackButton!.ActiveSelf);
        Assert.False(popUp.m_privacyPolicyButton!.ActiveSelf);
        // The opening click is played even with effects off; the mixer keeps it silent then.
        Assert.Same(Clip(s => s.ButtonPositive), m_clickOnOpening);
    }

    [Fact]
    public void Switching_sound_off_silences_the_effects_in_the_mix_leaves_music_alone_and_survives_a_restart()
    {
        // Music off, so whatever is heard is a sound effect.
        Audio.MusicEnabled = false;
        // Capturing starts before Open so that the opening click is part of the recording. The
        // capture belongs to this host's world, which is why another is taken after the restart.
        var mix = AudioSystem.Of(m_game.Host.World).Capture();
        var popUp = Open();
        Assert.True(mix.Peak(0, mix.FrameCount) > 0.05f, "the opening click is not heard");

        // Drops the opening click, so that later peaks measure only what follows the switch.
        mix.Clear();
        // Pressed through the fixture and not the Press helper, because the position where silence
        // must begin is taken before the wait for the slide.
        m_game.Press(popUp.m_soundToggle!.GetComponent<Button>()!);
        // The mixer ramps a group's volume across one block so it never clicks; silence holds from the next block on.
        int muted = mix.FrameCount;
        m_game.Seconds(0.3f);
        Assert.False(Audio.SFXEnabled);
        Assert.False(Audio.MusicEnabled);
        // The click for the new state is still put on the voice although effects are now off; only
        // the mix is silent.
        Assert.Same(Clip(s => s.ButtonNegative), Effects.Clip);
        Shows(PopUpSettings.ANIM_SLIDEOFF, popUp.m_soundToggle!);
        m_game.Press(popUp.SceneObject.Transform.Find("Card")!.Find("Close")!.SceneObject.GetComponent<Button>()!);
        m_game.Seconds(1f);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        // The range runs from just after the press to a second after closing, so it also covers
        // the sound of the Close button. The peak must be exactly 0, not merely low.
        Assert.Equal(0f, mix.Peak(muted, mix.FrameCount));

        // The restarted game has to find the setting in what the old one saved. The mix and the
        // pop-up are fetched anew below.
        m_game = m_game.Restart();
        m_game.Frames(2);
        Assert.False(Audio.SFXEnabled);
        mix = AudioSystem.Of(m_game.Host.World).Capture();
        popUp = Open();
        Shows(PopUpSettings.ANIM_OFF, popUp.m_soundToggle!);
        Assert.Equal(0f, mix.Peak(0, mix.FrameCount));

        // Switching on: the effects are audible again in the frame of the press, so its click is heard.
        mix.Clear();
        // No wait here either: the clip and the peak are checked for the frame of the press,
        // before the slide is given its time.
        m_game.Press(popUp.m_soundToggle!.GetComponent<Button>()!);
        Assert.True(Audio.SFXEnabled);
        Assert.Same(Clip(s => s.ButtonPositive), Effects.Clip);
        Assert.True(mix.Peak(0, mix.FrameCount) > 0.05f, "the click of switching on is not heard");
        m_game.Seconds(0.3f);
        Shows(PopUpSettings.ANIM_SLIDEON, popUp.m_soundToggle!);
    }

    [Fact]
    public void The_music_switch_brings_music_back_after_M_alone_and_is_saved()
    {
        m_game.Host.PressKey(Key.M);
        m_game.Frames(1);
        // The pairs in these tests are ordered music first, then effects. One press of M has
        // turned both off.
        Assert.Equal((false, false), (Audio.MusicEnabled, Audio.SFXEnabled));
        var popUp = Open();
        Shows(PopUpSettings.ANIM_OFF, popUp.m_musicToggle!);

        Press(popUp.m_musicToggle!);

        Assert.Equal((true, false), (Audio.MusicEnabled, Audio.SFXEnabled));
        Shows(PopUpSettings.ANIM_SLIDEON, popUp.m_musicToggle!);
        Shows(PopUpSettings.ANIM_OFF, popUp.m_soundToggle!);
        m_game = m_game.Restart();
        m_game.Frames(2);
        Assert.Equal((true, false), (Audio.MusicEnabled, Audio.SFXEnabled));
        // Checks the mixer as well as the flags: the saved combination must have been applied to
        // the sound after the start.
        Assert.Equal("MusicOnly", CurrentSnapshot());
    }

    /// <summary>
    /// Reaches the mixer through the channel's group and throws if the channel, its group or a
    /// current snapshot is missing.
    /// </summary>
    private string CurrentSnapshot() =>
        SceneObject.Find("Master Channel (0)")!.GetComponent<AudioChannel>()!.GetAudioMixerGroup()!.Mixer.CurrentSnapshot!.Name;

    [Fact]
    public void M_pressed_while_the_settings_are_open_slides_both_sound_switches_to_match()
    {
        Audio.SFXEnabled = false;
        var popUp = Open();
        Shows(PopUpSettings.ANIM_ON, popUp.m_musicToggle!);
        Shows(PopUpSettings.ANIM_OFF, popUp.m_soundToggle!);

        // With music on and effects off, M turns everything off; it does not flip each setting,
        // which would have turned effects on. The sound switch was already off, so it stays at
        // rest while the music switch slides.
        m_game.Host.PressKey(Key.M);
        m_game.Seconds(0.3f);
        Shows(PopUpSettings.ANIM_SLIDEOFF, popUp.m_musicToggle!);
        Shows(PopUpSettings.ANIM_OFF, popUp.m_soundToggle!);

        // From both off, the second press turns both on, so this time both switches slide.
        m_game.Host.PressKey(Key.M);
        m_game.Seconds(0.3f);
        Assert.Equal((true, true), (Audio.MusicEnabled, Audio.SFXEnabled));
        Shows(PopUpSettings.ANIM_SLIDEON, popUp.m_musicToggle!);
        Shows(PopUpSettings.ANIM_SLIDEON, popUp.m_soundToggle!);
        Assert.Equal(1, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void A_volume_slider_follows_a_press_and_a_drag_in_steps_sets_the_volume_as_it_moves_and_is_remembered()
    {
        var popUp = Open();
        var effects = popUp.m_sfxVolume!;
        Assert.Equal(1f, effects.Value);

        // The pointer is pressed but not released, so the volume has to change on the press
        // itself.
        m_game.Host.PointerDown(OnTrack(effects, 0.5f));
        m_game.Frames(1);
        Assert.Equal(0.5f, Audio.SFXVolume, 3);
        // Position 0.21 must give 0.2. Compared to three decimals, a volume that followed the
        // pointer without steps would fail.
        m_game.Host.PointerMove(OnTrack(effects, 0.21f));
        m_game.Frames(1);
        Assert.Equal(0.2f, Audio.SFXVolume, 3);
        // Dragged past the end, it stops at silence.
        m_game.Host.PointerMove(OnTrack(effects, -0.4f));
        m_game.Frames(1);
        m_game.Host.PointerUp(OnTrack(effects, -0.4f));
        m_game.Frames(1);
        Assert.Equal(0f, Audio.SFXVolume);
        // Dragging the effects slider must leave the music volume untouched.
        Assert.Equal(1f, Audio.MusicVolume);
        var music = popUp.m_musicVolume!;
        m_game.Host.Tap(OnTrack(music, 0.7f));
        m_game.Frames(1);
        Assert.Equal(0.7f, Audio.MusicVolume, 3);

        m_game = m_game.Restart();
        m_game.Frames(2);
        // Rounding removes float error from the music volume so the tuples can be compared; the
        // effects volume must be exactly 0.
        Assert.Equal((0f, 0.7f), (Audio.SFXVolume, MathF.Round(Audio.MusicVolume, 3)));
        popUp = Open();
        Assert.Equal(0f, popUp.m_sfxVolume!.Value);
        Assert.Equal(0.7f, popUp.m_musicVolume!.Value, 3);
        // The knob's anchor shows that the loaded value was also drawn, with the knob at the start
        // of the track.
        Assert.Equal(0f, popUp.m_sfxVolume.m_knob!.AnchorMin.X);
    }

    [Fact]
    public void The_vibration_switch_flips_the_saved_setting_and_clicks_for_the_new_state_and_closing_builds_afresh_next_time()
    {
        int pulls = 0;
        void Pull() => pulls++;
        // The event is static and outlives this game, so the handler is taken off again near the
        // end of the test.
        GameplayEvents.PlayerInput += Pull;
        var popUp = Open();

        Press(popUp.m_hapticToggle!);
        Assert.False(Haptics.GetEnabled());
        Assert.True(Audio.SFXEnabled);
        Shows(PopUpSettings.ANIM_SLIDEOFF, popUp.m_hapticToggle!);
        Assert.Same(Clip(s => s.ButtonNegative), Effects.Clip);

        Press(popUp.m_hapticToggle!);
        Assert.True(Haptics.GetEnabled());
        Shows(PopUpSettings.ANIM_SLIDEON, popUp.m_hapticToggle!);
        Assert.Same(Clip(s => s.ButtonPositive), Effects.Clip);

        popUp.OnClosePressed();
        // Checked before time moves on, while the closing click is still the voice's clip.
        Assert.Same(Clip(s => s.ButtonNegative), Effects.Clip);
        m_game.Seconds(1f);
        Assert.True(popUp.IsDestroyed);
        // Opening again must create another pop-up and not bring back the destroyed one.
        Assert.NotSame(popUp, Open());
        GameplayEvents.PlayerInput -= Pull;
        // The gear and the card take their presses; none reaches the play field behind them.
        Assert.Equal(0, pulls);
    }

    [Theory]
    [InlineData(1023, false)]
    [InlineData(1024, true)]
    public void The_vibration_row_shows_only_from_1024_MB_of_memory(int megabytes, bool shown)
    {
        // Memory size is part of the device given to a fixture when it is built, so the game made
        // by the constructor is disposed and replaced.
        m_game.Dispose();
        m_game = new GameFixture(device: GameIdentity.Headless with { SystemMemorySize = megabytes });
        m_game.Frames(2);

        var popUp = Open();

        Assert.Equal(shown, popUp.m_hapticToggleGroup!.ActiveSelf);
        Assert.Equal(shown ? PopUpSettings.ANIM_ON : "", popUp.m_hapticToggle!.GetCurrentAnim());
        // The memory limit concerns the vibration row alone; the sound switch works on either
        // device.
        Shows(PopUpSettings.ANIM_ON, popUp.m_soundToggle!);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, 1, "ButtonPositive")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, 1, "ButtonPositive")]
    [InlineData(NetworkReachability.NotReachable, 2, "ButtonNegative")]
    public void Feedback_only_clicks_when_online_and_says_so_when_offline(NetworkReachability reachability, int popUps, string click)
    {
        var popUp = Open();
        // Changed after opening, so reachability has to be read when the button is pressed, not
        // when the pop-up is built.
        m_game.Host.World.App.InternetReachability = reachability;

        // Called directly because the feedback button is hidden, so there is nothing on screen to
        // press.
        popUp.OnEmailPressed();

        // The count includes the settings pop-up: 1 means nothing was added, 2 means a PopUpInfo
        // opened as well.
        Assert.Equal(popUps, PopUpBase.NumPopupsActive());
        Assert.Equal(popUps == 2, EngineObject.FindObjectOfType<PopUpInfo>() is not null);
        // The clip is chosen by name because attribute arguments must be constants and cannot
        // carry a selector.
        Assert.Same(click == "ButtonPositive" ? Clip(s => s.ButtonPositive) : Clip(s => s.ButtonNegative), Effects.Clip);
    }
}
