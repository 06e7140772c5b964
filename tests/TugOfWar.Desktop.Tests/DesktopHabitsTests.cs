/*
 * Checks, inside the test process, the rules for switching fullscreen, for turning gamepad buttons
 * into input events and for restoring the window's place. The gamepad test builds SDL events by
 * hand and collects the results in a list, so it needs no device. The placement tests cover the
 * whole path of the saved text: writing, parsing, refusing damaged text, loading from a folder and
 * fitting the result to the displays.
 */
using Platform;
using Platform.Desktop;
using Platform.Desktop.Devices;
using SDL;

namespace TugOfWar.Desktop.Tests;

/// <summary>The desktop's habits that need no window: the fullscreen keys, the gamepad's buttons, the window's remembered place.</summary>
public sealed class DesktopHabitsTests
{
    /// <summary>
    /// Either Alt key counts and Num Lock is ignored, but Ctrl held with Alt turns the shortcut
    /// off. Return without Alt must stay free for other uses.
    /// </summary>
    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F11, SDL_Keymod.SDL_KMOD_NONE, true)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keymod.SDL_KMOD_LALT, true)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_ENTER, SDL_Keymod.SDL_KMOD_RALT, true)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keymod.SDL_KMOD_LALT | SDL_Keymod.SDL_KMOD_NUM, true)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keymod.SDL_KMOD_NONE, false)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, SDL_Keymod.SDL_KMOD_LALT | SDL_Keymod.SDL_KMOD_LCTRL, false)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_SPACE, SDL_Keymod.SDL_KMOD_LALT, false)]
    public void F11_and_alt_enter_switch_fullscreen(SDL_Scancode code, SDL_Keymod modifiers, bool switches) =>
        Assert.Equal(switches, FullscreenShortcut.Matches(code, modifiers));

    [Fact]
    public void Gamepad_buttons_reach_the_input_queue_as_keys_one_event_per_press_and_release()
    {
        var queue = new List<InputEvent>();
        var gamepad = new GamepadInput(queue.Add);

        gamepad.OnEvent(Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, down: true));
        gamepad.OnEvent(Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, down: false));
        gamepad.OnEvent(Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START, down: true));
        // A release without a press before it is passed on too, as the expected list shows.
        gamepad.OnEvent(Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST, down: false));
        // The left shoulder button has no key here, so five events in give four out.
        gamepad.OnEvent(Button(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER, down: true));

        Assert.Equal(
            [InputEvent.KeyPressed(Key.GamepadSouth), InputEvent.KeyReleased(Key.GamepadSouth), InputEvent.KeyPressed(Key.GamepadStart), InputEvent.KeyReleased(Key.GamepadEast)],
            queue);
        Assert.Equal(Key.GamepadBack, GamepadInput.KeyOf(SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK));
    }

    /// <summary>
    /// SDL_Event is a union whose members share the type field, so setting the type inside the
    /// button event also sets the type that a receiver reads first.
    /// </summary>
    private static SDL_Event Button(SDL_GamepadButton button, bool down) => new()
    {
        gbutton = new SDL_GamepadButtonEvent
        {
            type = down ? SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN : SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP,
            button = (byte)button,
            down = down,
        },
    };

    /// <summary>
    /// The first rectangle acts as the primary display. The second lies to its right and is
    /// smaller, 1280 by 1000 from x 1920, so the two give different limits.
    /// </summary>
    private static readonly ScreenRect[] TwoDisplays = [new(0, 0, 1920, 1040), new(1920, 0, 1280, 1000)];

    /// <summary>
    /// A window that shows enough on some display keeps its place, even across two: at x 1880 it
    /// has 40 pixels on the first and 500 on the second. At 1850, 990 a corner is not enough, so it
    /// is centred on the primary display: (1920 - 540) / 2 = 690 and (1040 - 963) / 2 = 38, rounded
    /// down. Too large a window shrinks in proportion: 1000 by 2000 on the second display is halved
    /// to 500 by 1000, and its y moves from 10 to 0 to fit.
    /// </summary>
    [Theory]
    [InlineData(100, 50, 540, 963, 100, 50, 540, 963)]
    [InlineData(2000, 20, 540, 963, 2000, 20, 540, 963)]
    [InlineData(1880, 20, 540, 963, 1880, 20, 540, 963)]
    [InlineData(5000, 300, 540, 963, 690, 38, 540, 963)]
    [InlineData(-3000, -2000, 540, 963, 690, 38, 540, 963)]
    [InlineData(1850, 990, 540, 963, 690, 38, 540, 963)]
    [InlineData(1950, 10, 1000, 2000, 1950, 0, 500, 1000)]
    [InlineData(-4000, 0, 3000, 4000, 570, 0, 780, 1040)]
    public void A_remembered_place_off_every_display_comes_back_on_the_primary_one_no_larger_than_it(
        int x, int y, int width, int height, int placedX, int placedY, int placedWidth, int placedHeight)
    {
        var remembered = new WindowPlacement(new ScreenRect(x, y, width, height), Fullscreen: true);

        WindowPlacement placed = remembered.OnScreen(TwoDisplays);

        Assert.Equal(new ScreenRect(placedX, placedY, placedWidth, placedHeight), placed.Bounds);
        Assert.True(placed.Fullscreen);
        // With no displays known there is nothing to fit to, so the place comes back unchanged.
        Assert.Equal(remembered, remembered.OnScreen([]));
    }

    [Fact]
    public void The_remembered_place_reads_back_as_written()
    {
        var placement = new WindowPlacement(new ScreenRect(-200, 30, 540, 963), Fullscreen: true);

        // The out argument is filled before the message argument is read, so a failure here prints
        // the parser's own reason.
        Assert.True(WindowPlacement.TryParse(placement.ToJson(), out WindowPlacement read, out string? fault), fault);
        Assert.Equal(placement, read);
    }

    /// <summary>
    /// The cases go from text that is not JSON, through a wrong root and a missing number, to
    /// values of the wrong size or type. The reason must name the faulty property and, for a number
    /// out of range, its value.
    /// </summary>
    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 300", "not valid JSON")]
    [InlineData("[1, 2, 3]", "not a JSON object")]
    [InlineData("{ \"y\": 2, \"width\": 300, \"height\": 500 }", "no number 'x'")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 10, \"height\": 500 }", "'width' is 10, outside 64..16384")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 300, \"height\": 1e99 }", "'height' is 1e99")]
    [InlineData("{ \"x\": 1, \"y\": 2, \"width\": 300, \"height\": 500, \"fullscreen\": 1 }", "'fullscreen' is not true or false")]
    public void A_damaged_place_is_refused_with_what_is_wrong(string text, string fault)
    {
        Assert.False(WindowPlacement.TryParse(text, out _, out string? why));
        Assert.Contains(fault, why, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_file_is_ignored_with_a_warning_naming_it()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(WindowPlacement.FileName), "{ \"x\": ");
        var log = new Platform.Diagnostics.CapturingLogSink();
        // The sink is registered with the process-wide log, so it is removed in the finally block
        // even when the assertion fails.
        Platform.Diagnostics.Log.AddSink(log);
        try
        {
            Assert.Null(WindowPlacement.Load(folder.Path));
        }
        finally
        {
            Platform.Diagnostics.Log.RemoveSink(log);
        }

        // Filtering by this test's own folder keeps out lines that other tests may log at the same
        // time.
        var warning = Assert.Single(log.Lines, line => line.Message.Contains(folder.Path, StringComparison.Ordinal));
        Assert.Equal(Platform.Diagnostics.LogLevel.Warning, warning.Level);
        Assert.StartsWith($"The window's place in '{folder.File(WindowPlacement.FileName)}' is damaged (not valid JSON", warning.Message, StringComparison.Ordinal);
        // A folder that does not exist gives null as well, just as a damaged file does.
        Assert.Null(WindowPlacement.Load(folder.File("missing")));
    }
}
