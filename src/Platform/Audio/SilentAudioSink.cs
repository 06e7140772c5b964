namespace Platform.Audio;

/// <summary>
/// Mixes in step with real time and drops the sound: voices advance, start and end exactly as they
/// would through a device. Used when there is no sound device and by the headless host.
/// </summary>
public class SilentAudioSink : IAudioSink
{
    private double _owed;

    public int FramesWanted(float realDeltaTime)
    {
        if (!(realDeltaTime > 0f))
        {
            return 0;
        }

        _owed += realDeltaTime * (double)AudioMixer.SampleRate;
        int frames = (int)_owed;
        _owed -= frames;
        return frames;
    }

    public virtual void Write(ReadOnlySpan<float> interleavedStereo)
    {
    }

    /// <summary>Nothing is kept, so a streamed clip is not decoded only to be dropped.</summary>
    public virtual bool KeepsSound => false;
}
