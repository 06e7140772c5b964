using SDL;

namespace Platform.Desktop.Devices;

/// <summary>Rumbles the first connected gamepad through SDL; opens one lazily and lets go of it when it fails.</summary>
public sealed unsafe class SdlRumble : IRumbleDevice, IDisposable
{
    private SDL_Gamepad* _gamepad;
    private bool _ready;

    /// <summary>Starts SDL's gamepad support; false when it cannot (then nothing rumbles).</summary>
    public bool Start()
    {
        try
        {
            _ready = SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }

        return _ready;
    }

    public bool Rumble(float low, float high, float seconds)
    {
        if (!_ready)
        {
            return false;
        }

        if (_gamepad is null && !OpenFirst())
        {
            return false;
        }

        ushort l = (ushort)(Math.Clamp(low, 0f, 1f) * ushort.MaxValue);
        ushort h = (ushort)(Math.Clamp(high, 0f, 1f) * ushort.MaxValue);
        uint ms = (uint)Math.Clamp(seconds * 1000f, 0f, 5000f);
        if (SDL3.SDL_RumbleGamepad(_gamepad, l, h, ms))
        {
            return true;
        }

        // Unplugged, or a pad without motors: try afresh next time.
        SDL3.SDL_CloseGamepad(_gamepad);
        _gamepad = null;
        return false;
    }

    /// <summary>Lets go of the open gamepad when it is the one unplugged; the next rumble looks for one afresh, a pad plugged in since included.</summary>
    public void Forget(SDL_JoystickID unplugged)
    {
        if (_gamepad is not null && SDL3.SDL_GetGamepadID(_gamepad) == unplugged)
        {
            SDL3.SDL_CloseGamepad(_gamepad);
            _gamepad = null;
        }
    }

    private bool OpenFirst()
    {
        int count;
        SDL_JoystickID* ids = SDL3.SDL_GetGamepads(&count);
        if (ids is null)
        {
            return false;
        }

        try
        {
            for (int i = 0; i < count && _gamepad is null; i++)
            {
                _gamepad = SDL3.SDL_OpenGamepad(ids[i]);
            }
        }
        finally
        {
            SDL3.SDL_free(ids);
        }

        return _gamepad is not null;
    }

    public void Dispose()
    {
        if (_gamepad is not null)
        {
            SDL3.SDL_CloseGamepad(_gamepad);
            _gamepad = null;
        }

        if (_ready)
        {
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
            _ready = false;
        }
    }
}
