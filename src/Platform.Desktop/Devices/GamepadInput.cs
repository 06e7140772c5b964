using Platform.Diagnostics;
using SDL;

namespace Platform.Desktop.Devices;

/// <summary>
/// Gamepads as input: every pad plugged in, at start or later, is opened, and its buttons reach the game
/// through the world's input queue as the keys <see cref="Key.GamepadSouth"/> and the rest, one event per
/// press and per release, exactly as the keyboard's keys do. Each pad takes the lowest free slot when it is
/// opened (0 for the first, 1 for the second), which its events carry as <see cref="InputEvent.Pad"/> so two
/// players' pads are told apart; a pad unplugged is let go and its slot freed for the next one.
/// </summary>
public sealed unsafe class GamepadInput : IDesktopService
{
    private readonly Dictionary<uint, (IntPtr Pad, int Slot)> _open = [];
    private Action<InputEvent>? _enqueue;

    public GamepadInput()
    {
    }

    /// <summary>Sends the buttons to <paramref name="enqueue"/> instead of a host's world.</summary>
    internal GamepadInput(Action<InputEvent> enqueue)
    {
        _enqueue = enqueue;
    }

    /// <summary>Gamepads open now.</summary>
    public int Count => _open.Count;

    public void Start(DesktopHost host)
    {
        _enqueue = host.World.EnqueueInput;
        int count;
        SDL_JoystickID* ids = SDL3.SDL_GetGamepads(&count);
        if (ids is null)
        {
            return;
        }

        try
        {
            for (int i = 0; i < count; i++)
            {
                Open(ids[i]);
            }
        }
        finally
        {
            SDL3.SDL_free(ids);
        }
    }

    public void OnEvent(in SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                Open(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                Close(e.gdevice.which);
                break;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                Key key = KeyOf(e.gbutton.Button);
                if (key != Key.None)
                {
                    int slot = SlotOf((uint)e.gbutton.which);
                    _enqueue?.Invoke(e.gbutton.down ? InputEvent.KeyPressed(key, slot) : InputEvent.KeyReleased(key, slot));
                }

                break;
        }
    }

    /// <summary>The engine's key for a gamepad button, or none for the buttons the engine does not report.</summary>
    public static Key KeyOf(SDL_GamepadButton button) => button switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => Key.GamepadSouth,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => Key.GamepadEast,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST => Key.GamepadWest,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH => Key.GamepadNorth,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK => Key.GamepadBack,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => Key.GamepadStart,
        _ => Key.None,
    };

    /// <summary>The slot of an open pad; 0 for one never opened (SDL announces every pad before its buttons).</summary>
    public int SlotOf(uint id) => _open.TryGetValue(id, out var open) ? open.Slot : 0;

    private int FreeSlot()
    {
        for (int slot = 0; ; slot++)
        {
            bool taken = false;
            foreach (var open in _open.Values)
            {
                taken |= open.Slot == slot;
            }

            if (!taken)
            {
                return slot;
            }
        }
    }

    private void Open(SDL_JoystickID id)
    {
        if (_open.ContainsKey((uint)id))
        {
            return;
        }

        SDL_Gamepad* pad = SDL3.SDL_OpenGamepad(id);
        if (pad is null)
        {
            Log.Warning($"A gamepad was plugged in but cannot be opened: {SDL3.SDL_GetError()}");
            return;
        }

        int slot = FreeSlot();
        _open[(uint)id] = ((IntPtr)pad, slot);
        // Pads with player lights show which player they are; the others ignore it.
        SDL3.SDL_SetGamepadPlayerIndex(pad, slot);
        Log.Info($"Gamepad {slot + 1} connected: {SDL3.SDL_GetGamepadName(pad) ?? "unnamed"}");
    }

    private void Close(SDL_JoystickID id)
    {
        if (_open.Remove((uint)id, out var open))
        {
            SDL3.SDL_CloseGamepad((SDL_Gamepad*)open.Pad);
            Log.Info($"Gamepad {open.Slot + 1} disconnected");
        }
    }

    public void Stop()
    {
        foreach (var open in _open.Values)
        {
            SDL3.SDL_CloseGamepad((SDL_Gamepad*)open.Pad);
        }

        _open.Clear();
    }
}
