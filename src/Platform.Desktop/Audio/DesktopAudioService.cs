using Platform.Audio;
using Platform.Desktop.Devices;
using SDL;

namespace Platform.Desktop.Audio;

/// <summary>
/// The desktop's sound and rumble: the default playback device pulls the world's mix (silent, but
/// keeping time, when there is none) and lets haptics rumble the first connected gamepad. The host stops it at
/// the end of a run; disposing it stops it too, for a service that was never handed to a host that ran.
/// </summary>
public sealed class DesktopAudioService : IDesktopService, IDisposable
{
    private IAudioSink? _sink;
    private AudioSystem? _audio;
    private SdlRumble? _rumble;

    public void Start(DesktopHost host)
    {
        _sink = SdlAudioSink.OpenOrSilent();
        _audio = AudioSystem.Of(host.World);
        _audio.Sink = _sink;
        _rumble = new SdlRumble();
        if (_rumble.Start())
        {
            Gamepads.Rumbler = _rumble;
        }
    }

    public void OnEvent(in SDL_Event e)
    {
        if (e.Type == SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED)
        {
            _rumble?.Forget(e.gdevice.which);
        }
    }

    public void OnPause(bool paused)
    {
        if (_sink is SdlAudioSink device)
        {
            device.SetPaused(paused);
        }
    }

    public void Stop()
    {
        // The device stops pulling the mix before it goes; the world stays silent but timed.
        if (_audio is not null && _audio.Sink == _sink)
        {
            _audio.Sink = new SilentAudioSink();
        }

        (_sink as IDisposable)?.Dispose();
        _sink = null;
        if (_rumble is not null && Gamepads.Rumbler == _rumble)
        {
            Gamepads.Rumbler = null;
        }

        _rumble?.Dispose();
        _rumble = null;
    }

    public void Dispose() => Stop();
}
