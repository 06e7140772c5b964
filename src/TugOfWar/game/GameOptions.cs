/// <summary>How the program was started, as far as the game cares; set by the program before the first scene loads.</summary>
public static class GameOptions
{
    /// <summary>The designers' shortcuts are on (the A key's coins); never for a player's ordinary start.</summary>
    public static bool Cheats { get; set; }
}
