using Platform.Audio;
using Platform.Hosting;
using Platform.Rendering;
using TBAudio;
using TBAudio.Interface;
using TBCore;
using TBCore.SaveData;
using TBCore.Stats;

namespace TugOfWar.Tests.Audio;

/// <summary>
/// A headless world with the core services, the game's mixer and an audio manager on it, heard through a
/// capture. The sound list holds level clips (every sample the same value), so the captured level is the gain.
/// </summary>
public sealed class AudioScope : IDisposable
{
    public const float FRAME = 0.1f;

    public AudioScope(Action<SaveDataManager>? saved = null, bool initialise = true)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { FrameTime = FRAME });
        SaveData = new SaveDataManager();
        SaveData.Initialise(new ProjectSaveDataInterface());
        saved?.Invoke(SaveData);
        Umbrella.Instance.InitialiseCoreUmbrella(SaveData, new UseStatsManager(), null, new LocalPushNotification(), new CoreUI(), new NetworkSettingsManager());
        Capture = AudioSystem.Of(Host.World).Capture();

        // The ears sit at the world origin's free-standing voice, within its full-volume distance.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -0.5f);

        Interface = new SceneObject("Audio").AddComponent<AudioInterface>();
        string mixerPath = Path.Combine(AppContext.BaseDirectory, "assets", AudioInterface.MIXER_ASSET);
        Mixer = AudioMixer.FromJson(File.ReadAllText(mixerPath), mixerPath);
        Sounds = new AudioSoundList
        {
            ButtonPositive = Level(0.5f, 0.5f, "positive"),
            ButtonNegative = Level(1f, 0.5f, "negative"),
            AutoButton = Level(0.5f, 0.2f, "click"),
            MusicMain = Level(1f, 2f, "music"),
        };
        Interface.Configure(Mixer, Mixer.FindSnapshot("All")!, Mixer.FindSnapshot("None")!, Mixer.FindSnapshot("MusicOnly")!,
            Mixer.FindSnapshot("SFXOnly")!, Sounds);
        Manager = new AudioManager();
        if (initialise)
        {
            Start();
        }
    }

    public HeadlessHost Host { get; }
    public SaveDataManager SaveData { get; }
    public CaptureAudioSink Capture { get; }
    public AudioInterface Interface { get; }
    public AudioMixer Mixer { get; }
    public AudioSoundList Sounds { get; }
    public AudioManager Manager { get; }

    public void Start()
    {
        Manager.Initialise(Interface);
        Umbrella.Instance.InitialiseAudioUmbrella(Manager);
    }

    /// <summary>A clip of seconds length at one level, referenced at volume.</summary>
    public static AudioClipReference Level(float volume, float seconds, string name = "level", float level = 1f)
    {
        var samples = new float[(int)(seconds * AudioMixer.SampleRate)];
        Array.Fill(samples, level);
        return new AudioClipReference { audioClip = AudioClip.Create(name, samples, 1, AudioMixer.SampleRate), volume = volume };
    }

    /// <summary>The captured level at a time since the capture began.</summary>
    public float LevelAt(float seconds) => Capture.Left((int)(seconds * AudioMixer.SampleRate));

    /// <summary>The loudest captured sample over the given window of seconds.</summary>
    public float PeakBetween(float from, float to) =>
        Capture.Peak((int)(from * AudioMixer.SampleRate), (int)(to * AudioMixer.SampleRate));

    public void Dispose()
    {
        Host.Dispose();
        Umbrella.ResetForTests();
    }
}
