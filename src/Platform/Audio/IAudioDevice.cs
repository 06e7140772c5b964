namespace Platform.Audio;

/// <summary>
/// A sink with a clock of its own: a sound device that pulls the mix on its own thread
/// (<see cref="AudioRenderer.Pull"/>). The frame only commits its changes; nothing is mixed on the main
/// thread for it, so it never asks for frames (<see cref="IAudioSink.FramesWanted"/> is 0).
/// </summary>
public interface IAudioDevice : IAudioSink
{
    /// <summary>Starts pulling from <paramref name="renderer"/>.</summary>
    void Start(AudioRenderer renderer);

    /// <summary>Stops pulling; when it returns no pull is running and none will start.</summary>
    void Stop();
}
