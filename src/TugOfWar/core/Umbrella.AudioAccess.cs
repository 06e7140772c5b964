using Platform.Audio;
using TBAudio;

namespace TBCore;

public sealed partial class Umbrella
{
    private AudioAccess? m_audioAccess;

    /// <summary>Sounds on the audio manager's channels; null before start-up.</summary>
    public AudioAccess? Audio => m_audioAccess;

    /// <summary>Builds <see cref="Audio"/> for the manager; a later call replaces it.</summary>
    public void InitialiseAudioUmbrella(AudioManager audioManager) => m_audioAccess = new AudioAccess(audioManager);

    /// <summary>The audio manager as the rest of the program plays sounds on it.</summary>
    public sealed class AudioAccess
    {
        private readonly AudioManager m_audioManager;

        public AudioAccess(AudioManager audioManager)
        {
            m_audioManager = audioManager;
        }

        public AudioSoundList AudioSoundList => m_audioManager.AudioSoundList;

        public bool SFXEnabled
        {
            get => m_audioManager.SFXEnabled;
            set => m_audioManager.SFXEnabled = value;
        }

        public bool MusicEnabled
        {
            get => m_audioManager.MusicEnabled;
            set => m_audioManager.MusicEnabled = value;
        }

        public float MusicVolume
        {
            get => m_audioManager.MusicVolume;
            set => m_audioManager.MusicVolume = value;
        }

        public float SFXVolume
        {
            get => m_audioManager.SFXVolume;
            set => m_audioManager.SFXVolume = value;
        }

        /// <summary>
        /// The channel moves from sixth place here to second in Play. PopUpBase.Close calls
        /// PlaySFX(click), which becomes Play(click, CHANNEL_SFX, 0, true, false, null, 1.0f).
        /// </summary>
        public void PlaySFX(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = AudioManager.CHANNEL_SFX, float pitch = 1.0f) =>
            m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

        /// <summary>
        /// Differs from PlaySFX only in its default channel; looping is off by default here too, so
        /// repeating music must ask for it.
        /// </summary>
        public void PlayMusic(AudioClipReference clipRef, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1.0f) =>
            m_audioManager.Play(clipRef, channel, delay, force, looping, callback, pitch);

        /// <summary>
        /// Volume comes before channel here but after it in the manager's call.
        /// </summary>
        public void PlayOneShotSFX(AudioClipReference clip, float volume = 1.0f, int channel = AudioManager.CHANNEL_SFX, float pitch = 1.0f) =>
            m_audioManager.PlayOneShot(clip, channel, volume, pitch);

        public void Stop(int channel) => m_audioManager.Stop(channel);

        /// <summary>The mixer group a channel plays into, for a voice of one's own that the switches still reach.</summary>
        public AudioMixerGroup? MixerGroup(int channel) =>
            channel >= 0 && channel < m_audioManager.ChannelCount ? m_audioManager.GetChannel(channel).GetAudioMixerGroup() : null;
    }
}
