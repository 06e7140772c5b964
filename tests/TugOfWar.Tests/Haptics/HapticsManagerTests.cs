/*
 * Drives the haptics manager through a fake Android bridge that records lookups and calls, so
 * pulses can be counted and timed without a phone. The constructor builds the host, the save data
 * and the core umbrella, installs the bridge and only then starts the manager. Tests trigger
 * pulses directly, through the umbrella or by tapping a control, then step the host and read the
 * bridge's call list.
 */
using Platform.Hosting;
using TBCore;
using TBCore.SaveData;
using TBCore.Stats;
using TBHaptics.Haptics;
using TugOfWar.Tests.Audio;

namespace TugOfWar.Tests.Haptics;

public sealed class HapticsManagerTests : IDisposable
{
    private readonly HeadlessHost m_host;
    private readonly FakeAndroidBridge m_bridge = new();
    private readonly SaveDataManager m_saveData = new();
    private HapticsManager m_manager;

    public HapticsManagerTests()
    {
        // With frames of 0.01 s, 200 frames are two seconds, and a wait can overrun by at most
        // about 0.01 s.
        m_host = new HeadlessHost(new HeadlessHostOptions { FrameTime = 0.01f });
        m_saveData.Initialise(new ProjectSaveDataInterface());
        Umbrella.Instance.InitialiseCoreUmbrella(m_saveData, new UseStatsManager(), null, new LocalPushNotification(), new CoreUI(), new NetworkSettingsManager());
        // The bridge has to be in place before Start, because starting the manager already makes
        // the lookups that one test checks before any pulse.
        AndroidBridge.Current = m_bridge;
        m_manager = Start();
    }

    public void Dispose()
    {
        // The umbrella is a shared instance that outlives the host, so it is reset here to keep
        // this test's manager out of the next one.
        m_host.Dispose();
        Umbrella.ResetForTests();
    }

    private HapticsManager Start()
    {
        HapticsManager manager = new SceneObject("Haptics").AddComponent<HapticsManager>();
        manager.Initialise();
        Umbrella.Instance.InitialiseHapticsUmbrella(manager);
        return manager;
    }

    [Fact]
    public void Without_a_saved_value_haptics_are_on_and_the_setting_is_saved()
    {
        Assert.True(m_manager.Enabled);
        Assert.True(Umbrella.Instance.Haptics!.GetEnabled());

        Umbrella.Instance.Haptics.SetEnabled(false);

        // The fallback passed here is true, so false can only come from a value that was really
        // saved.
        Assert.False(m_saveData.GetBool(BucketHaptic.HAPTIC_ENABLED, null, true));
        Assert.False(m_manager.Enabled);
    }

    [Fact]
    public void Every_type_performs_the_same_virtual_key_feedback_on_the_player_view()
    {
        Assert.Equal(
            ["android.view.HapticFeedbackConstants.VIRTUAL_KEY", AndroidBridge.PlayerActivityClass + ".currentActivity", "activity." + AndroidBridge.PlayerViewField],
            m_bridge.Lookups);

        m_manager.Trigger(HapticsManager.HapticType.FAIL);
        Tobrin.TriggerHaptics(HapticsManager.HapticType.SELECTION);

        Assert.Equal(2, m_bridge.Calls.Count);
        foreach (var call in m_bridge.Calls)
        {
            Assert.Same(m_bridge.View, call.Target);
            Assert.Equal("performHapticFeedback", call.Method);
            Assert.Equal([FakeAndroidBridge.VIRTUAL_KEY], call.Args);
        }
    }

    [Theory]
    [InlineData(1023, false)]
    [InlineData(1024, true)]
    public void Only_a_device_with_more_than_1023_megabytes_gets_pulses(int memory, bool supported)
    {
        m_host.World.App.SystemMemorySize = memory;
        // The constructor's manager started under the old memory size, so a new one is started
        // after the change.
        m_manager = Start();

        m_manager.Trigger(HapticsManager.HapticType.HEAVY);

        Assert.Equal(supported, m_manager.Supported);
        Assert.Equal(supported ? 1 : 0, m_bridge.Calls.Count);
    }

    [Fact]
    public void A_default_burst_gives_fifteen_pulses_the_first_at_once_then_each_within_a_tenth_of_a_second()
    {
        Umbrella.Instance.Haptics!.TriggerBurst();
        Assert.Single(m_bridge.Calls);
        m_host.StepSeconds(3f);

        Assert.Equal(15, m_bridge.Calls.Count);
        Assert.Equal(0f, m_bridge.Calls[0].At);
        for (int i = 1; i < 15; i++)
        {
            // A wait shorter than a frame ends at the next frame.
            float gap = m_bridge.Calls[i].At - m_bridge.Calls[i - 1].At;
            // The lower bound is one 0.01 s frame less rounding. The upper one is the 0.1 s wait
            // plus one frame and a little slack.
            Assert.InRange(gap, 0.009f, 0.1f + 0.011f);
        }

        // Fourteen gaps of 0.01 to 0.11 s could add up to 0.14 to 1.54 s. This narrower range also
        // rejects a burst whose waits all sit at one extreme.
        Assert.InRange(m_bridge.Calls[14].At, 0.2f, 1.5f);
    }

    [Fact]
    public void A_burst_waits_in_game_time_and_holds_while_time_stands_still()
    {
        m_manager.TriggerBurst(5, 0.1f);
        Time.TimeScale = 0f;
        // Two seconds of frames would be ample for the four remaining waits of at most 0.1 s if
        // they ran on unscaled time.
        m_host.StepFrames(200);
        Assert.Single(m_bridge.Calls);

        Time.TimeScale = 1f;
        m_host.StepSeconds(1f);
        Assert.Equal(5, m_bridge.Calls.Count);
    }

    [Fact]
    public void Switching_haptics_off_during_a_burst_silences_the_rest_of_it()
    {
        m_manager.TriggerBurst(15, 0.1f, HapticsManager.HapticType.LIGHT);
        m_host.StepFrames(3);
        int before = m_bridge.Calls.Count;

        m_manager.Enabled = false;
        m_host.StepSeconds(3f);

        Assert.Equal(before, m_bridge.Calls.Count);
        // The first pulse comes at once and each of the three frames can add one more, hence 1 to
        // 4.
        Assert.InRange(before, 1, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_burst_of_nothing_gives_no_pulse(int amount)
    {
        m_manager.TriggerBurst(amount);
        m_host.StepFrames(10);

        Assert.Empty(m_bridge.Calls);
    }

    [Theory]
    [InlineData("button", true, 1)]
    [InlineData("quiet button", true, 0)]
    [InlineData("empty screen", true, 0)]
    [InlineData("button", false, 0)]
    public void Pressing_a_control_gives_one_selection_pulse_in_the_frame_of_the_press(string what, bool enabled, int pulses)
    {
        m_manager.Enabled = enabled;
        var (_, centre, empty) = UiPress.Make(what == "quiet button" ? HapticsManager.DONT_TRIGGER_HAPTIC_TAG : "Untagged");

        m_host.Step();
        // Nothing has been pressed yet, so merely creating and showing the control must not pulse.
        Assert.Empty(m_bridge.Calls);
        m_host.Tap(what == "empty screen" ? empty : centre);
        m_host.Step();
        // The extra frames would reveal a second pulse from the same press.
        m_host.StepFrames(5);

        Assert.Equal(pulses, m_bridge.Calls.Count);
    }
}
