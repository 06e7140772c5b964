using Platform;
using Platform.Desktop;
using SDL;

namespace TugOfWar.Desktop.Tests;

public sealed class SdlKeyMapTests
{
    // SDL numbers the digit row 1..9 then 0, and the letter and function keys in runs; the ends of each run
    // are where an offset goes wrong.
    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_A, Key.A)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_Z, Key.Z)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_1, Key.Alpha1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_9, Key.Alpha9)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_0, Key.Alpha0)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F1, Key.F1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F12, Key.F12)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_ESCAPE, Key.Escape)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_KP_ENTER, Key.Return)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RALT, Key.RightAlt)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_LEFT, Key.LeftArrow)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F13, Key.None)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_UNKNOWN, Key.None)]
    public void Physical_keys_map_to_the_engine_keys(SDL_Scancode code, Key expected) =>
        Assert.Equal(expected, SdlKeyMap.From(code));
}
