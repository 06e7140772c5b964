namespace TBCore.Utils;

/// <summary>Per-singleton flag raised once the application quits; from then on no instance is found or made.</summary>
public sealed class ApplicationQuitting
{
    public bool quitting;
}
