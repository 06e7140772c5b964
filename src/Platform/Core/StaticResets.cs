namespace Platform;

/// <summary>
/// Process-wide state of the game (event lists, singletons, facades) that must start fresh with each host.
/// A phone app gets a new process per launch; a test run starts many hosts in one process, so each host
/// runs these resets before it loads its first scene.
/// </summary>
public static class StaticResets
{
    private static readonly List<Action> Resets = [];

    /// <summary>Registers a reset; types call this from their static constructor.</summary>
    public static void Register(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    internal static void RunAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
        }

        foreach (var reset in resets)
        {
            reset();
        }
    }
}
