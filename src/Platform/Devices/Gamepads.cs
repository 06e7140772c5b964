namespace Platform;

/// <summary>A connected controller's rumble motors.</summary>
public interface IRumbleDevice
{
    /// <param name="low">Strength of the heavy, low-frequency motor, 0..1.</param>
    /// <param name="high">Strength of the light, high-frequency motor, 0..1.</param>
    /// <param name="seconds">How long the motors run.</param>
    /// <returns>False when no controller could rumble.</returns>
    bool Rumble(float low, float high, float seconds);
}

/// <summary>Game controllers as far as the game uses them: rumble. The desktop host installs the device.</summary>
public static class Gamepads
{
    static Gamepads()
    {
        StaticResets.Register(static () => Rumbler = null);
    }

    public static IRumbleDevice? Rumbler { get; set; }

    /// <summary>Rumbles the first connected controller; false when there is none.</summary>
    public static bool Rumble(float low, float high, float seconds) =>
        Rumbler?.Rumble(Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f), Math.Max(0f, seconds)) ?? false;
}
