using SDL;

namespace Platform.Desktop;

/// <summary>
/// A piece of the desktop backend that lives as long as the window: a sound output, gamepad rumble, a frame
/// hook. The host calls it on the main thread; every member has an empty default, so a service implements
/// only what it needs.
/// </summary>
public interface IDesktopService
{
    /// <summary>Once, after SDL, the window, the world and the preferences store exist and before the first scene loads.</summary>
    void Start(DesktopHost host)
    {
    }

    /// <summary>Every SDL event, after the host has handled it (gamepads added or removed, audio devices...).</summary>
    void OnEvent(in SDL_Event e)
    {
    }

    /// <summary>Before the world steps, with the frame's real length in seconds.</summary>
    void BeforeFrame(float realDeltaTime)
    {
    }

    /// <summary>After the world stepped and the frame was drawn (mixed sound is ready here).</summary>
    void AfterFrame(float realDeltaTime)
    {
    }

    /// <summary>The window was minimised (true) or restored (false); frames stop while paused.</summary>
    void OnPause(bool paused)
    {
    }

    /// <summary>Once, after the quit message reached the game and its data was flushed.</summary>
    void Stop()
    {
    }
}
