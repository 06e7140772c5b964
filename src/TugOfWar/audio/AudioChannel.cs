using System.Collections;
using Platform.Audio;
using TBCore.Utils;

namespace TBAudio;

/// <summary>
/// One mixer group as a numbered channel: a persistent voice routed to the group, with the channel's base
/// volume, the end-of-clip callback of the latest play and the pause state.
/// </summary>
public class AudioChannel : BaseBehaviour
{
    private float m_baseVolume = 1.0f;
    private AudioVoice? m_audioSource;
    private Action? m_callback;
    private AudioMixerGroup? m_audioMixerGroup;
    private bool m_channelPaused;
    private Routine? m_pauseFn;

    private AudioVoice Voice => m_audioSource ?? throw new InvalidOperationException($"Audio channel '{Name}' was used before Init.");

    public void Init(AudioMixerGroup mixerGroup)
    {
        m_audioMixerGroup = mixerGroup;
        m_audioSource = SceneObject.AddComponent<AudioVoice>();
        m_audioSource.OutputGroup = mixerGroup;
    }

    /// <summary>Sets the base volume used by the next <see cref="Play"/>; what is playing keeps its volume.</summary>
    public void SetVolume(float volume = 1.0f) => m_baseVolume = volume;

    public float GetVolume() => m_baseVolume;

    public bool GetChannelPaused() => m_channelPaused;

    public void SetLooping(bool looping) => Voice.Loop = looping;

    /// <summary>
    /// Plays the clip on the channel's voice at base volume × the reference's volume. Without force a playing
    /// channel is left alone. The callback fires once, one clip length (in game time, whatever the pitch)
    /// after this call, unless a later play has replaced it by then.
    /// </summary>
    public void Play(AudioClipReference clip, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1.0f)
    {
        AudioClip? audioClip = clip?.audioClip;
        if (audioClip is null)
        {
            return;
        }

        AudioVoice voice = Voice;
        if (voice.IsPlaying && !force)
        {
            return;
        }

        voice.Clip = audioClip;
        voice.Pitch = pitch;
        m_callback = callback;
        voice.Volume = m_baseVolume * clip!.volume;
        voice.Loop = looping;
        StartRoutine(OnClipEnd(audioClip.Length));
        voice.Play(delay);
    }

    /// <summary>Plays the clip once over whatever the channel plays, at the reference's volume × volume; the pitch then applies to the whole voice.</summary>
    public void PlayOneShot(AudioClipReference clip, float volume = 1.0f, float pitch = 1.0f)
    {
        AudioClip? audioClip = clip?.audioClip;
        if (audioClip is null)
        {
            return;
        }

        Voice.PlayOneShot(audioClip, clip!.volume * volume);
        Voice.Pitch = pitch;
    }

    public void Stop() => Voice.Stop();

    public AudioVoice GetAudioSource() => Voice;

    public AudioMixerGroup? GetAudioMixerGroup() => m_audioMixerGroup;

    /// <summary>Pauses at once, or fades to silence over time seconds and then pauses.</summary>
    public void Pause(float time = 0.0f)
    {
        m_channelPaused = true;
        Fade(0f, time, pauseNow: true);
    }

    /// <summary>Resumes at once, or fades back up to the base volume over time seconds.</summary>
    public void Unpause(float time = 0.0f)
    {
        m_channelPaused = false;
        Fade(m_baseVolume, time, pauseNow: false);
    }

    private void Fade(float target, float time, bool pauseNow)
    {
        // A negative time would never arrive; it counts as at once too.
        if (MathUtil.Approximately(time, 0f) || time < 0f)
        {
            if (pauseNow)
            {
                Voice.Pause();
            }
            else
            {
                Voice.UnPause();
            }

            return;
        }

        if (m_pauseFn is not null)
        {
            StopRoutine(m_pauseFn);
        }

        m_pauseFn = StartRoutine(Lerp(target, time));
    }

    /// <summary>Waits one clip length of game time, then calls whichever callback the latest play left.</summary>
    public IEnumerator OnClipEnd(float delay)
    {
        yield return Wait.Seconds(delay);
        m_callback?.Invoke();
    }

    /// <summary>Moves the voice's volume in a straight line to target over time seconds; at silence the voice pauses.</summary>
    public IEnumerator Lerp(float volume, float time)
    {
        AudioVoice voice = Voice;
        float start = voice.Volume;

        // The voice holds its volume in [0, 1]; a target outside could never be reached.
        volume = Math.Clamp(volume, 0f, 1f);

        // A channel faded or paused to silence must be running again before it can rise.
        if (volume > 0f && voice.IsPaused)
        {
            voice.UnPause();
        }

        float rate = Math.Abs(volume - start) / time;
        while (true)
        {
            if (MathUtil.Approximately(voice.Volume, volume))
            {
                voice.Volume = volume;
                if (volume <= 0f)
                {
                    voice.Pause();
                }

                yield break;
            }

            voice.Volume = MathUtil.MoveTowards(voice.Volume, volume, rate * Time.DeltaTime);
            yield return null;
        }
    }
}
