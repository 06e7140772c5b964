/// <summary>A platform's way of giving a haptic pulse.</summary>
public abstract class HapticsBase
{
    public abstract bool IsSupported();

    /// <param name="type">A <c>HapticsManager.HapticType</c> as its number.</param>
    public abstract void Trigger(int type);
}
