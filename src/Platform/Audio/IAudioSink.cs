namespace Platform.Audio;

/// <summary>Where the mixed sound goes: a sound device, a buffer for tests, or nowhere.</summary>
public interface IAudioSink
{
    /// <summary>How many frames to mix after a frame that took <paramref name="realDeltaTime"/> seconds of real time.</summary>
    int FramesWanted(float realDeltaTime);

    /// <summary>Takes the next interleaved stereo frames; the span is reused after the call.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);

    /// <summary>False for a sink that drops what it is given: streamed sound is then only timed, not decoded.</summary>
    bool KeepsSound => true;
}
