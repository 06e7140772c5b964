/*
 * Drives GamepadInput with SDL virtual joysticks and checks the input events it emits. Plug
 * attaches a virtual pad, a test or PressSouth sets its button state, and Pump turns that state
 * into SDL events and hands them to OnEvent, whose output lands in m_queue. A change has no effect
 * on the queue or the pad count until Pump runs, so the tests pump before they check. The queue
 * only grows until a test clears it.
 */
using Platform;
using Platform.Desktop.Devices;
using SDL;
using static SDL.SDL3;

namespace TugOfWar.Desktop.Tests;

/// <summary>A virtual gamepad plugged in, pressed, unplugged and plugged in again, through SDL's own events.</summary>
[Collection(WindowCollection.Name)]
public sealed unsafe class GamepadHotPlugTests : IDisposable
{
    private readonly List<InputEvent> m_queue = [];
    private readonly GamepadInput m_gamepads;
    private readonly bool m_started;

    public GamepadHotPlugTests()
    {
        m_gamepads = new GamepadInput(m_queue.Add);
        // SDL reads this hint while it initialises, so it has to be set before SDL_Init to keep
        // SDL's own SIGINT and SIGTERM handlers out of the test process.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        // The result is kept so that a test can skip where SDL cannot start, and so that Dispose
        // quits only a subsystem that did.
        m_started = SDL_Init(SDL_InitFlags.SDL_INIT_GAMEPAD);
    }

    public void Dispose()
    {
        m_gamepads.Stop();
        if (m_started)
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
        }
    }

    [Fact]
    public void A_pad_plugged_in_while_running_plays_and_one_plugged_in_after_an_unplug_plays_too()
    {
        Assert.SkipUnless(m_started, "SDL's gamepad support cannot start here");

        // The second round plugs in after the first round's unplug and expects the same count and
        // events, so anything left over from the old pad fails it.
        for (int round = 0; round < 2; round++)
        {
            SDL_JoystickID id = Plug();
            Pump();
            Assert.Equal(1, m_gamepads.Count);

            SDL_Joystick* stick = SDL_OpenJoystick(id);
            SDL_SetJoystickVirtualButton(stick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true);
            // SDL sees only the state at the moment of an update, so press and release need a pump
            // each; set back to back, they would cancel out unseen.
            Pump();
            SDL_SetJoystickVirtualButton(stick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, false);
            Pump();
            SDL_CloseJoystick(stick);
            Assert.Equal([InputEvent.KeyPressed(Key.GamepadSouth), InputEvent.KeyReleased(Key.GamepadSouth)], m_queue);

            SDL_DetachVirtualJoystick(id);
            Pump();
            Assert.Equal(0, m_gamepads.Count);
            m_queue.Clear();
        }
    }

    [Fact]
    public void Two_pads_are_told_apart_and_a_pad_plugged_in_after_an_unplug_takes_the_freed_slot()
    {
        Assert.SkipUnless(m_started, "SDL's gamepad support cannot start here");

        SDL_JoystickID first = Plug();
        SDL_JoystickID second = Plug();
        Pump();
        Assert.Equal(2, m_gamepads.Count);
        // Pressing in the reverse of plugging order shows that the number in the event follows the
        // pad and not the order of presses.
        PressSouth(second);
        PressSouth(first);
        Assert.Equal(
            [InputEvent.KeyPressed(Key.GamepadSouth, 1), InputEvent.KeyReleased(Key.GamepadSouth, 1), InputEvent.KeyPressed(Key.GamepadSouth, 0), InputEvent.KeyReleased(Key.GamepadSouth, 0)],
            m_queue);

        // The first pad goes; the next one plugged in is the first pad now, and the second stays second.
        SDL_DetachVirtualJoystick(first);
        SDL_JoystickID third = Plug();
        // One pump delivers the removal before the addition, so slot 0 is free when the third pad
        // arrives.
        Pump();
        m_queue.Clear();
        PressSouth(third);
        PressSouth(second);
        Assert.Equal(
            [InputEvent.KeyPressed(Key.GamepadSouth, 0), InputEvent.KeyReleased(Key.GamepadSouth, 0), InputEvent.KeyPressed(Key.GamepadSouth, 1), InputEvent.KeyReleased(Key.GamepadSouth, 1)],
            m_queue);
        SDL_DetachVirtualJoystick(second);
        SDL_DetachVirtualJoystick(third);
        Pump();
    }

    private void PressSouth(SDL_JoystickID id)
    {
        SDL_Joystick* stick = SDL_OpenJoystick(id);
        SDL_SetJoystickVirtualButton(stick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true);
        Pump();
        SDL_SetJoystickVirtualButton(stick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, false);
        Pump();
        SDL_CloseJoystick(stick);
    }

    private static SDL_JoystickID Plug()
    {
        // This clears the description and fills in its version, which SDL checks before it accepts
        // the rest.
        SDL_INIT_INTERFACE(out SDL_VirtualJoystickDesc desc);
        desc.type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD;
        desc.nbuttons = (ushort)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT;
        desc.naxes = 6;
        SDL_JoystickID id = SDL_AttachVirtualJoystick(&desc);
        // SDL returns 0, which is no valid joystick id, when attaching fails.
        Assert.True(id != 0, "no virtual gamepad: " + SDL_GetError());
        return id;
    }

    // Updates the virtual pad and hands SDL's events to the gamepads as the host's loop does.
    private void Pump()
    {
        // The update samples the virtual buttons into events, and the loop runs until SDL's queue
        // is empty, so callers can check the result at once.
        SDL_UpdateJoysticks();
        SDL_PumpEvents();
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            m_gamepads.OnEvent(e);
        }
    }
}
