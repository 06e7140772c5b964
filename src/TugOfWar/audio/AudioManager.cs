using System.Collections;
using System.Globalization;
using Platform.Audio;
using Platform.Diagnostics;
using TBCore;
using TBCore.SaveData;
using TBCore.Utils;

namespace TBAudio;

/// <summary>
/// The framework's audio service. Every group of the game's mixer becomes a numbered channel (its position
/// in the mixer), and the player's music and sound-effect switches pick one of four snapshots.
/// </summary>
public class AudioManager
{
    /// <summary>
    /// Not a valid index, so a play request with it takes the PlayClipAtPoint path. The numbers
    /// from 0 up are positions in the mixer's group array, so reordering the groups changes what
    /// they address.
    /// </summary>
    public const int CHANNEL_ONESHOT = -1;
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;

    private const string CHANNEL_NAME_FORMAT = "{0} Channel ({1})";

    private IDelegate? m_delegate;
    private List<AudioChannel> m_channels = [];
    private bool m_sfxEnabled = true;
    private bool m_musicEnabled = true;
    private float m_musicVolume = 1f;
    private float m_sfxVolume = 1f;

    /// <summary>What the scene supplies: the mixer, its four snapshots and the sound list.</summary>
    public interface IDelegate
    {
        AudioMixer GetAudioMixer();
        AudioMixerSnapshot GetAllSnapshot();
        AudioMixerSnapshot GetNoneSnapshot();
        AudioMixerSnapshot GetMusicSnapshot();
        AudioMixerSnapshot GetSFXSnapshot();
        AudioSoundList GetAudioSoundList();
    }

    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set
        {
            m_musicEnabled = value;
            FlagsChanged();
        }
    }

    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set
        {
            m_sfxEnabled = value;
            FlagsChanged();
        }
    }

    /// <summary>The player's music volume, 0 to 1, on top of the music switch; saved with the switches.</summary>
    public float MusicVolume
    {
        get => m_musicVolume;
        set => m_musicVolume = SetVolume(CHANNEL_MUSIC, BucketAudio.MUSIC_VOLUME, value);
    }

    /// <summary>The player's sound-effects volume, 0 to 1, on top of the effects switch; saved with the switches.</summary>
    public float SFXVolume
    {
        get => m_sfxVolume;
        set => m_sfxVolume = SetVolume(CHANNEL_SFX, BucketAudio.SFX_VOLUME, value);
    }

    public AudioSoundList AudioSoundList => Delegate.GetAudioSoundList();

    /// <summary>Number of channels, one per mixer group.</summary>
    public int ChannelCount => m_channels.Count;

    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        if (del is null)
        {
            return;
        }

        BuildChannels();
        m_musicEnabled = Core.ReadBool(BucketAudio.MUSIC_ENABLED, true);
        m_sfxEnabled = Core.ReadBool(BucketAudio.SFX_ENABLED, true);
        UpdateChannels();
        m_musicVolume = ReadVolume(BucketAudio.MUSIC_VOLUME);
        m_sfxVolume = ReadVolume(BucketAudio.SFX_VOLUME);
        ApplyVolume(CHANNEL_MUSIC, m_musicVolume);
        ApplyVolume(CHANNEL_SFX, m_sfxVolume);
    }

    /// <summary>
    /// How loud a volume setting sounds: its square, so the middle of a slider is about half as loud to the ear
    /// (-12 dB) rather than barely quieter than the top.
    /// </summary>
    public static float FaderFor(float volume) => volume * volume;

    /// <summary>Applies a volume to its channel's fader and saves it; answers the volume as kept (within 0 and 1).</summary>
    private float SetVolume(int channel, string key, float value)
    {
        float volume = ValidVolume(value);
        ApplyVolume(channel, volume);
        Core.SetFloat(key, volume);
        return volume;
    }

    private static float ValidVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    /// <summary>A saved volume, kept within 0 and 1; one that is no number is said once and read as full.</summary>
    private static float ReadVolume(string key)
    {
        float stored;
        try
        {
            stored = Core.GetFloat(key, 1f);
        }
        catch (InvalidCastException e)
        {
            Log.Warning($"The saved volume '{key}' is read as full: {e.Message}");
            return 1f;
        }

        float volume = ValidVolume(stored);
        if (volume != stored)
        {
            Log.Warning($"The saved volume '{key}' is {stored.ToString(CultureInfo.InvariantCulture)}, outside 0 to 1; it is read as {volume.ToString(CultureInfo.InvariantCulture)}.");
        }

        return volume;
    }

    private void ApplyVolume(int channel, float volume)
    {
        if (channel < m_channels.Count && m_channels[channel].GetAudioMixerGroup() is { } group)
        {
            group.Mixer.SetFader(group, FaderFor(volume));
        }
    }

    public void SetMusicEnable(bool enabled) => MusicEnabled = enabled;

    /// <summary>
    /// Without a matching channel only the clip is used: delay, looping, pitch and the reference's
    /// volume are dropped, and the callback is never called.
    /// </summary>
    public void Play(AudioClipReference clipRef, int channel = CHANNEL_MASTER, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1.0f)
    {
        if (channel < 0 || channel >= m_channels.Count)
        {
            PlayClipAtPoint(clipRef, Vector3.Zero);
            return;
        }

        m_channels[channel].Play(clipRef, delay, force, looping, callback, pitch);
    }

    /// <summary>
    /// The default channel is the one without a voice of its own, so a caller must name a channel
    /// for volume, pitch and the switches to have an effect.
    /// </summary>
    public void PlayOneShot(AudioClipReference clip, int channel = CHANNEL_ONESHOT, float volume = 1.0f, float pitch = 1.0f)
    {
        if (channel < 0 || channel >= m_channels.Count)
        {
            PlayClipAtPoint(clip, Vector3.Zero);
            return;
        }

        m_channels[channel].PlayOneShot(clip, volume, pitch);
    }

    /// <summary>
    /// Plays the clip once on a temporary fully spatial voice at the world origin, at volume 1, outside the
    /// mixer: the switches do not silence it. The position is not used.
    /// </summary>
    public void PlayClipAtPoint(AudioClipReference clip, Vector3 position = default)
    {
        if (clip?.audioClip is null)
        {
            return;
        }

        AudioVoice.PlayClipAtPoint(clip.audioClip, Vector3.Zero, 1.0f);
    }

    /// <summary>
    /// An index without a channel is ignored here, while the methods below index the list directly
    /// and throw for one.
    /// </summary>
    public void Stop(int channel = CHANNEL_MASTER)
    {
        if (channel < 0 || m_channels is null || channel >= m_channels.Count)
        {
            return;
        }

        m_channels[channel].Stop();
    }

    public void SetLooping(int channel, bool looping) => m_channels[channel].SetLooping(looping);

    public AudioChannel GetChannel(int channel = CHANNEL_MASTER) => m_channels[channel];

    public AudioVoice GetAudioSourceForChannel(int channel) => m_channels[channel].GetAudioSource();

    /// <summary>Ramps the channel's voice to volume over time seconds of game time (at once for 0 or less); the base volume is untouched.</summary>
    public void SetChannelVolumeInTime(int channel, float volume, float time)
    {
        AudioVoice source = m_channels[channel].GetAudioSource();
        if (time <= 0f)
        {
            source.Volume = volume;
            return;
        }

        // The ramp runs on the shared RoutineRunner, as this class is no behaviour and can't start
        // routines itself.
        RoutineRunner.Instance!.Run(SetVolumeInTime(source, volume, time));
    }

    public void PauseChannel(int channel = CHANNEL_MASTER, float time = 0.0f) => m_channels[channel].Pause(time);

    public void UnpauseChannel(int channel = CHANNEL_MASTER, float time = 0.0f) => m_channels[channel].Unpause(time);

    public void HandleAdStartedShow() => MuteForAds();

    public void HandleAdShown(string text) => UpdateChannels();

    public void HandleAdFailedShow() => UpdateChannels();

    /// <summary>
    /// Interpolates from the volume found at the start, by elapsed time. From 1 to 0 over 0.5 s
    /// with frames of 0.25 s it sets 0.5, then 0; the next pass sees the time used up, writes the
    /// exact target and ends.
    /// </summary>
    private static IEnumerator SetVolumeInTime(AudioVoice source, float volume, float time)
    {
        float initial = source.Volume;
        float timer = 0f;
        while (true)
        {
            if (timer >= time)
            {
                source.Volume = volume;
                yield break;
            }

            timer += Time.DeltaTime;
            source.Volume = initial + (volume - initial) * Math.Clamp(timer / time, 0f, 1f);
            yield return null;
        }
    }

    private void BuildChannels()
    {
        m_channels = [];
        AudioMixerGroup[] groups = Delegate.GetAudioMixer().FindMatchingGroups(string.Empty);
        for (int i = 0; i < groups.Length; i++)
        {
            var obj = new SceneObject(string.Format(CultureInfo.InvariantCulture, CHANNEL_NAME_FORMAT, groups[i].Name, i));
            AudioChannel channel = obj.AddComponent<AudioChannel>();
            EngineObject.DontDestroyOnLoad(obj);
            channel.Init(groups[i]);
            m_channels.Add(channel);
        }
    }

    private void FlagsChanged()
    {
        UpdateChannels();
        Core.SetBool(BucketAudio.MUSIC_ENABLED, m_musicEnabled);
        Core.SetBool(BucketAudio.SFX_ENABLED, m_sfxEnabled);
    }

    private void UpdateChannels()
    {
        AudioMixerSnapshot snapshot = (m_musicEnabled, m_sfxEnabled) switch
        {
            (true, true) => Delegate.GetAllSnapshot(),
            (true, false) => Delegate.GetMusicSnapshot(),
            (false, true) => Delegate.GetSFXSnapshot(),
            _ => Delegate.GetNoneSnapshot(),
        };
        snapshot.TransitionTo(0f);
    }

    private void MuteForAds() => Delegate.GetNoneSnapshot().TransitionTo(0f);

    private IDelegate Delegate => m_delegate
        ?? throw new InvalidOperationException("The audio manager was used before start-up handed it the scene's audio set-up.");

    private static Umbrella.CoreAccess Core => Umbrella.Instance.Core
        ?? throw new InvalidOperationException("The audio switches were used before start-up handed the core services to Umbrella.");
}
