/// <summary>A platform's way of giving a haptic pulse.</summary>
public abstract class HapticsBase
{
    public abstract bool IsSupported();

    /// <summary>Whether a pulse may move the picture; the game turns it off while the player wants motion reduced.</summary>
    public bool ShakesPicture { get; set; } = true;

    /// <param name="type">A <c>HapticsManager.HapticType</c> as its number.</param>
    public abstract void Trigger(int type);
}
