using Platform.Audio;

namespace TBAudio.Interface;

/// <summary>
/// The scene's audio set-up: the mixer, its four snapshots and the sound list, handed to the audio manager.
/// The content builder fills the fields, from the designer's assets by default.
/// </summary>
public class AudioInterface : Behaviour, AudioManager.IDelegate
{
    public const string MIXER_ASSET = "data/AudioMixer.json";
    public const string ALL_SNAPSHOT = "All";
    public const string NONE_SNAPSHOT = "None";
    public const string MUSIC_SNAPSHOT = "MusicOnly";
    public const string SFX_SNAPSHOT = "SFXOnly";

    private AudioMixer? m_audioMixer;
    private AudioMixerSnapshot? m_allSnapshot;
    private AudioMixerSnapshot? m_noneSnapshot;
    private AudioMixerSnapshot? m_musicSnapshot;
    private AudioMixerSnapshot? m_sfxSnapshot;
    private AudioSoundList? m_audioSoundList;

    public void Configure(AudioMixer audioMixer, AudioMixerSnapshot allSnapshot, AudioMixerSnapshot noneSnapshot,
        AudioMixerSnapshot musicSnapshot, AudioMixerSnapshot sfxSnapshot, AudioSoundList audioSoundList)
    {
        m_audioMixer = audioMixer;
        m_allSnapshot = allSnapshot;
        m_noneSnapshot = noneSnapshot;
        m_musicSnapshot = musicSnapshot;
        m_sfxSnapshot = sfxSnapshot;
        m_audioSoundList = audioSoundList;
    }

    /// <summary>Fills every field from the mixer description and the sound list in the asset folder.</summary>
    /// <exception cref="InvalidDataException">An asset is malformed or lacks one of the four snapshots; the message names it.</exception>
    public void ConfigureFromAssets(string mixerAsset = MIXER_ASSET, string soundListAsset = AudioSoundList.DEFAULT_ASSET)
    {
        AudioMixer mixer = ReadMixer(mixerAsset);
        Configure(mixer, Snapshot(mixer, ALL_SNAPSHOT, mixerAsset), Snapshot(mixer, NONE_SNAPSHOT, mixerAsset),
            Snapshot(mixer, MUSIC_SNAPSHOT, mixerAsset), Snapshot(mixer, SFX_SNAPSHOT, mixerAsset), AudioSoundList.LoadFromAssets(soundListAsset));
    }

    /// <summary>Reads the mixer description (with its four snapshots) and the sound list, as configuring from them would.</summary>
    /// <exception cref="InvalidDataException">An asset is malformed or lacks one of the four snapshots; the message names it.</exception>
    public static void CheckAssets(string mixerAsset = MIXER_ASSET, string soundListAsset = AudioSoundList.DEFAULT_ASSET)
    {
        ReadMixer(mixerAsset);
        AudioSoundList.LoadFromAssets(soundListAsset);
    }

    private static AudioMixer ReadMixer(string mixerAsset)
    {
        AudioMixer mixer = AudioMixer.FromJson(Resources.ReadAssetText(mixerAsset), mixerAsset);
        foreach (string name in new[] { ALL_SNAPSHOT, NONE_SNAPSHOT, MUSIC_SNAPSHOT, SFX_SNAPSHOT })
        {
            Snapshot(mixer, name, mixerAsset);
        }

        return mixer;
    }

    private static AudioMixerSnapshot Snapshot(AudioMixer mixer, string name, string source) =>
        mixer.FindSnapshot(name) ?? throw new InvalidDataException($"Mixer description '{source}' has no snapshot '{name}'.");

    // The audio manager has no stand-in for a missing asset: an unset one is the scene's error, named.
    public AudioMixer GetAudioMixer() => m_audioMixer ?? throw new UnassignedReferenceException(this, nameof(m_audioMixer));
    public AudioMixerSnapshot GetAllSnapshot() => m_allSnapshot ?? throw new UnassignedReferenceException(this, nameof(m_allSnapshot));
    public AudioMixerSnapshot GetNoneSnapshot() => m_noneSnapshot ?? throw new UnassignedReferenceException(this, nameof(m_noneSnapshot));
    public AudioMixerSnapshot GetMusicSnapshot() => m_musicSnapshot ?? throw new UnassignedReferenceException(this, nameof(m_musicSnapshot));
    public AudioMixerSnapshot GetSFXSnapshot() => m_sfxSnapshot ?? throw new UnassignedReferenceException(this, nameof(m_sfxSnapshot));
    public AudioSoundList GetAudioSoundList() => m_audioSoundList ?? throw new UnassignedReferenceException(this, nameof(m_audioSoundList));
}
