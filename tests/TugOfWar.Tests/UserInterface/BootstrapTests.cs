/*
 * Checks what the bootstrap does at start-up, on a pause, at quit and when a second one appears.
 * Build puts together a small scene with a bootstrap and three switched-off objects, and the
 * constructor registers it under two names for the tests to load. Probe and RecordingStore write
 * lines to the shared s_log as things happen, so a test proves an order of events by comparing
 * that list. The later tests look at the preferences store, the permission requests and the
 * resource cache instead.
 */
using Platform.Hosting;
using Platform.Storage;
using Platform.UI;
using TBAudio.Interface;
using TBCore;
using TBCore.Events;
using TBCore.Interface;

namespace TugOfWar.Tests.UserInterface;

public sealed class BootstrapTests : IDisposable
{
    private const string SCENE = "bootstrap-test";
    private const string LATER_SCENE = "bootstrap-test-later";
    /// <summary>
    /// The key under which the game notes that it has asked; it has to match the game's own
    /// spelling, since the test writes and reads the store directly.
    /// </summary>
    private const string PERMISSIONS_ASKED = "permissions_asked";

    /// <summary>
    /// Static so that the nested classes can write to it without a reference to the test. xUnit
    /// runs the tests of one class one after another, so clearing it in the constructor is enough
    /// to keep them apart.
    /// </summary>
    private static readonly List<string> s_log = [];

    private readonly RecordingStore m_store = new();
    private readonly HeadlessHost m_host;

    public BootstrapTests()
    {
        s_log.Clear();
        m_host = new HeadlessHost(new HeadlessHostOptions { Preferences = m_store });
        // Registering hands over a builder that runs when the scene is loaded, so a test can still
        // prepare the store or the permissions beforehand.
        SceneManager.Register(SCENE, () => Build("first"));
        SceneManager.Register(LATER_SCENE, () => Build("later"));
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>Notes every flush, which is where a save reaches the disk.</summary>
    private sealed class RecordingStore : MemoryPreferencesStore
    {
        public override void Flush()
        {
            // The base goes first, so the line stands for a flush that has been carried out.
            base.Flush();
            s_log.Add("flush");
        }
    }

    /// <summary>Notes, when its object is switched on, whether the facade's three parts were there.</summary>
    private sealed class Probe : Behaviour
    {
        protected internal override void Awake()
        {
            var umbrella = Umbrella.Instance;
            // A missing part is written as False rather than throwing, so a failure shows which
            // part came too late and for which object.
            s_log.Add($"{Name} core:{umbrella.Core is not null} audio:{umbrella.Audio is not null} haptics:{umbrella.Haptics is not null}");
        }
    }

    /// <summary>
    /// Wires up by hand the references the bootstrap needs. The prefix goes into the object names
    /// and so into the log, which tells the two scenes apart.
    /// </summary>
    private static void Build(string prefix)
    {
        var bootstrapObject = new SceneObject(prefix + " Bootstrap");
        var coreUI = bootstrapObject.AddComponent<CoreUIInterface>();
        var saveData = bootstrapObject.AddComponent<ProjectSaveDataInterface>();
        var audio = bootstrapObject.AddComponent<AudioInterface>();
        audio.ConfigureFromAssets();
        var bootstrap = bootstrapObject.AddComponent<Bootstrap>();
        coreUI.m_canvas = SceneObject.CreateUI("Pop-up Canvas").AddComponent<Canvas>();
        bootstrap.m_coreUIInterface = coreUI;
        bootstrap.m_saveDataInterface = saveData;
        bootstrap.m_audioInterface = audio;
        var listed = new SceneObject[3];
        for (int i = 0; i < listed.Length; i++)
        {
            // Gives the names c, b, a in list order, so objects started by name instead of by
            // position in the list would show up in the log.
            listed[i] = new SceneObject($"{prefix} {"cba"[i]}");
            listed[i].AddComponent<Probe>();
            // Switched off, so that it is the bootstrap that wakes them, one after another.
            listed[i].SetActive(false);
        }

        bootstrap.m_sceneExecutionOrder = listed;
    }

    [Fact]
    public void The_game_hands_its_log_channels_to_the_framework_logger_at_start_up()
    {
        using var game = new TugOfWar.Tests.Match.GameFixture();
        Assert.Equal(typeof(SharedSystems.Systems), TBCore.Debugging.DebugLogger.Channels);
    }

    [Fact]
    public void The_listed_objects_start_in_their_order_after_the_facade_has_core_audio_and_haptics()
    {
        m_host.LoadScene(SCENE);
        Assert.Equal(
            ["first c core:True audio:True haptics:True", "first b core:True audio:True haptics:True", "first a core:True audio:True haptics:True"],
            s_log);
        Assert.NotNull(SceneObject.Find("AppDelegateLoudspeaker"));
        Assert.NotNull(SceneObject.Find("DeviceSettingsManager"));
        Assert.NotNull(SceneObject.Find("Haptics"));
        Assert.Same(Bootstrap.Instance, EngineObject.FindObjectOfType<Bootstrap>());
    }

    [Fact]
    public void A_second_bootstrap_removes_itself_and_switches_nothing_on()
    {
        m_host.LoadScene(SCENE);
        var first = Bootstrap.Instance!;
        var core = Umbrella.Instance.Core;
        // Additive, so the first scene and its bootstrap stay alive; a plain load would leave no
        // first one to compete with.
        SceneManager.LoadScene(LATER_SCENE, LoadSceneMode.Additive);
        m_host.Step();

        Assert.Same(first, Bootstrap.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Null(SceneObject.Find("later Bootstrap"));
        // No line from the later scene means that none of its probes woke, so its list was not
        // switched on.
        Assert.DoesNotContain(s_log, line => line.StartsWith("later", StringComparison.Ordinal));
        Assert.Same(core, Umbrella.Instance.Core);
    }

    [Fact]
    public void A_pause_raises_the_high_priority_event_before_saving_and_the_low_priority_one_after()
    {
        m_host.LoadScene(SCENE);
        m_host.Step();
        CoreEvents.highPriorityAppPause += paused => s_log.Add($"high pause {paused}");
        CoreEvents.lowPriorityAppPause += paused => s_log.Add($"low pause {paused}");
        CoreEvents.highPriorityAppQuit += () => s_log.Add("high quit");
        CoreEvents.lowPriorityAppQuit += () => s_log.Add("low quit");
        // Drops the lines of start-up, flushes among them, so that the lists below hold just what
        // the pause and the quit cause.
        s_log.Clear();

        m_host.Pause();
        m_host.Resume();
        // The flush stands between the two events, so a high-priority handler can still change
        // what is saved. Resuming raises both events with False and saves nothing.
        Assert.Equal(["high pause True", "flush", "low pause True", "high pause False", "low pause False"], s_log);

        s_log.Clear();
        m_host.Shutdown();
        // Quitting goes through a pause first and then saves a second time, which is why two
        // flushes are expected.
        Assert.Equal(["high pause True", "flush", "low pause True", "high quit", "flush", "low quit"], s_log);
    }

    [Fact]
    public void A_value_changed_after_the_last_pause_is_saved_at_quit()
    {
        m_host.LoadScene(SCENE);
        m_host.Step();
        m_host.Pause();
        m_host.Resume();
        // Set after the pause has saved, so the save at quit is what has to carry it.
        Umbrella.Instance.Core!.SetBool("haptic_enabled", false);
        m_host.Shutdown();

        // A new manager, made after the shut-down, has to take the value from what was saved and
        // not from the old one's memory.
        var saved = new TBCore.SaveData.SaveDataManager();
        saved.Initialise(new ProjectSaveDataInterface());
        Assert.False(saved.GetBool("haptic_enabled", null, true));
    }

    // Granted: the desktop's answer. Withheld: a phone before the user has answered.
    [Theory]
    [InlineData(false, 0, 0, false)]
    [InlineData(true, 0, 1, true)]
    [InlineData(true, 1, 1, false)]
    public void The_storage_permission_is_asked_for_once_and_only_when_it_is_missing(bool withheld, int askedBefore, int askedAfter, bool requested)
    {
        // A zero is left unwritten, because the test also checks whether the key exists at all.
        if (askedBefore != 0)
        {
            m_store.SetInt(PERMISSIONS_ASKED, askedBefore);
        }

        // Set before the scene loads, since the question is asked during start-up.
        PlatformPermissions.Withhold(PlatformPermissions.EXTERNAL_STORAGE_WRITE, withheld);
        m_host.LoadScene(SCENE);
        m_host.StepFrames(3);

        Assert.Equal(askedAfter, m_store.GetInt(PERMISSIONS_ASKED, 0));
        // The key is there if it was set beforehand or the question was asked now. With the
        // permission granted and no earlier question it must be absent, not merely 0.
        Assert.Equal(askedBefore != 0 || withheld, m_store.HasKey(PERMISSIONS_ASKED));
        Assert.Equal(requested ? [PlatformPermissions.EXTERNAL_STORAGE_WRITE] : [], PlatformPermissions.Requested);
    }

    [Fact]
    public void A_memory_warning_lets_go_of_assets_nothing_holds()
    {
        int made = 0;
        // The factory counts its own runs, so the counter tells a cached load from a fresh one:
        // two loads leave it at 1.
        Platform.Resources.Register("Test/Table", () => new object[] { ++made });
        m_host.LoadScene(SCENE);
        _ = Platform.Resources.Load("Test/Table");
        _ = Platform.Resources.Load("Test/Table");
        Assert.Equal(1, made);

        // The results above were discarded, so nothing holds the table; the warning drops it and
        // the next load runs the factory again, making 2.
        EngineObject.FindObjectOfType<AppDelegateLoudspeaker>()!.SendMemoryWarning();
        _ = Platform.Resources.Load("Test/Table");
        Assert.Equal(2, made);
    }
}
